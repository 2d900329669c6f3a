using DinoOrbs.Engine;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// Takes a rolling backup after every change of the profile (a result, a card, a refill), so
/// the newest backup is the profile as it last was, whatever later happens to the store or its
/// keys. It looks only after frames in which the store was written.
/// </summary>
public static class ProfileBackups
{
    public static void Watch(GameHost host, string dataDir)
    {
        var store = PlayerPrefs.Store;
        int seen = store.SaveCount;
        host.AfterFrame += _ =>
        {
            if (PlayerPrefs.Store != store) { store = PlayerPrefs.Store; seen = -1; }
            if (store.SaveCount == seen) return;
            seen = store.SaveCount;
            ProfileTransfer.RotateBackups(dataDir);
        };
    }
}
