using System.Globalization;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// The local profile's memory of each cloud slot: the text the slot last held as far as this
/// profile knows (its last upload the service confirmed, or the download it took) and that
/// text's slot version. With it a download tells "the cloud is older" from "the cloud is newer":
/// a restart after an upload that never finished must not roll the profile back, and a commit
/// carries the version it last knew, so another device's commit in between is refused, not
/// overwritten. Any games service gets the same rule.
/// </summary>
public static class CloudSync
{
    public const string KeyPrefix = "Cloud Synced ";
    public const string VersionKeyPrefix = "Cloud Synced Version ";
    public const string SentKeyPrefix = "Cloud Sent ";

    /// <summary>How many of the texts this profile sent are remembered.</summary>
    public const int SentKept = 4;

    /// <param name="cloud">The slot's text as downloaded.</param>
    /// <param name="local">The local profile's text.</param>
    /// <param name="lastKnown">What this profile last knew of the slot; null when it never knew it or forgot it.</param>
    /// <param name="forgotten">The player reset the slot: what it holds now is what they asked for.</param>
    public static CloudDecision Decide(string cloud, string local, string? lastKnown, bool forgotten = false)
    {
        if (cloud == local) return CloudDecision.InSync;
        if (lastKnown == null)
        {
            if (forgotten || !HasProgress(local)) return CloudDecision.TakeCloud;
            // A slot of defaults holds nothing to lose; another profile's progress is the player's to weigh.
            return HasProgress(cloud) ? CloudDecision.Conflict : CloudDecision.UploadLocal;
        }
        if (cloud == lastKnown) return CloudDecision.UploadLocal;
        if (local == lastKnown) return CloudDecision.TakeCloud;
        return CloudDecision.Conflict;
    }

    /// <summary>
    /// True when a cloud text holds anything a player earned: a level, wins, points or a card
    /// beyond the three every profile starts with. Lives alone are not progress.
    /// </summary>
    public static bool HasProgress(string text)
    {
        string[] f = text.Split('#');
        if (f.Length != Globals.SAVED_GOOGLE_DATA_FIELDS_NUM) return true;
        int Num(int i) => int.TryParse(f[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
        if (Num(1) > 1 || Num(2) > 0 || Num(3) > 0) return true;
        string defaults = Globals.DEFAULT_CARDS_DATA;
        return f[4].Split(',', StringSplitOptions.RemoveEmptyEntries).Any(c => !defaults.Contains("," + c + ",", StringComparison.Ordinal));
    }

    /// <summary>The text the slot last held as far as this profile knows; null when it never knew the slot or forgot it.</summary>
    public static string? LastKnown(string slot) =>
        SecurePrefs.TryGetString(KeyPrefix + slot, out string text) && text.Length > 0 ? text : null;

    /// <summary>The player reset the slot: the next download takes what it holds.</summary>
    public static bool WasForgotten(string slot) => SecurePrefs.TryGetString(KeyPrefix + slot, out string text) && text.Length == 0;

    /// <summary>The slot version of <see cref="LastKnown"/>; null when this profile never stored it (an older game).</summary>
    public static long? KnownVersion(string slot) =>
        SecurePrefs.TryGetString(VersionKeyPrefix + slot, out string text) &&
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : null;

    public static void Remember(string slot, string text, long version)
    {
        SecurePrefs.SetString(KeyPrefix + slot, text);
        SecurePrefs.SetString(VersionKeyPrefix + slot, version.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The slot's version moved on with a text this profile knows already (an older game's memory).</summary>
    public static void AdoptVersion(string slot, long version) =>
        SecurePrefs.SetString(VersionKeyPrefix + slot, version.ToString(CultureInfo.InvariantCulture));

    /// <summary>After a reset of the slot to a new profile, the next download takes what the slot holds.</summary>
    public static void Forget(string slot)
    {
        SecurePrefs.SetString(KeyPrefix + slot, "");
        SecurePrefs.SetString(VersionKeyPrefix + slot, "");
    }

    /// <summary>
    /// Notes a text about to go up. A kill after the service took it but before its confirmation
    /// was stored leaves the slot holding it; the next download then knows it as this profile's own.
    /// </summary>
    public static void NoteSent(string slot, string text)
    {
        var sent = Sent(slot).Where(t => t != text).Prepend(text).Take(SentKept);
        SecurePrefs.SetString(SentKeyPrefix + slot, string.Join("\n", sent));
    }

    /// <summary>True when this profile sent that text to the slot lately.</summary>
    public static bool WasSent(string slot, string text) => Sent(slot).Contains(text);

    private static IEnumerable<string> Sent(string slot) =>
        SecurePrefs.TryGetString(SentKeyPrefix + slot, out string all) && all.Length > 0 ? all.Split('\n') : Array.Empty<string>();
}
