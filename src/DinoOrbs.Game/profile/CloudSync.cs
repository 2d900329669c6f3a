namespace DinoOrbs.Game.Profile;

/// <summary>
/// The local profile's memory of each cloud slot: the text the slot last held as far as this
/// profile knows (its last upload the service confirmed, or the download it took). With it a
/// download tells "the cloud is older" from "the cloud is newer": a restart after an upload that
/// never finished must not roll the profile back. Any games service gets the same rule.
/// </summary>
public static class CloudSync
{
    public const string KeyPrefix = "Cloud Synced ";

    public static CloudDecision Decide(string cloud, string local, string? lastKnown)
    {
        if (cloud == local) return CloudDecision.InSync;
        if (lastKnown == null) return CloudDecision.TakeCloud;
        if (cloud == lastKnown) return CloudDecision.UploadLocal;
        if (local == lastKnown) return CloudDecision.TakeCloud;
        return CloudDecision.Conflict;
    }

    /// <summary>The text the slot last held as far as this profile knows; null when it never knew the slot.</summary>
    public static string? LastKnown(string slot) =>
        SecurePrefs.TryGetString(KeyPrefix + slot, out string text) && text.Length > 0 ? text : null;

    public static void Remember(string slot, string text) => SecurePrefs.SetString(KeyPrefix + slot, text);

    /// <summary>After a reset of the slot to a new profile, the next download takes what the slot holds.</summary>
    public static void Forget(string slot) => SecurePrefs.SetString(KeyPrefix + slot, "");
}
