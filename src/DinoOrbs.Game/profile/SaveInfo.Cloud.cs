namespace DinoOrbs.Game;

public static partial class SaveInfo
{
    /// <summary>Mirrors the profile to the cloud saved-game slot (mobile platform only).</summary>
    public static void SyncPlayerPrefToGoogleData()
    {
        // Filled in with the cloud save.
    }
}
