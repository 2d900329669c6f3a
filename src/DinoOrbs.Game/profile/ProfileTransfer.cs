using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>
/// Moves a profile between machines and keeps rolling backups of it. An exported profile is
/// plain JSON of the seven entries (from version 2 also the friendly record) with a SHA-256
/// checksum of them. The checksum only catches
/// damage (a key built into the game would be no secret); what keeps an edited file out is that
/// every value must be one the game can reach. The importing machine signs the entries with its
/// own keys.
/// </summary>
public static class ProfileTransfer
{
    public const string Format = "dino-orbs-profile";
    /// <summary>The export version this game writes; it reads every version up to it.</summary>
    public const int Version = 2;
    /// <summary>The first version that carries the friendly wins and losses.</summary>
    public const int FriendlyVersion = 2;
    public const int BackupCount = 5;
    public const string BackupFolder = "backups";

    private static readonly string[] EntryKeys = { "playerName", "cards", "lives", "wins", "playState", "level", "points" };
    private static readonly string[] FriendlyKeys = { "friendlyWins", "friendlyLosses" };
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    public static JsonObject Snapshot() => Render(ProfileValues.Current().InRange());

    public static JsonObject Render(ProfileValues v)
    {
        var entries = new JsonObject
        {
            ["playerName"] = v.PlayerName,
            ["cards"] = v.Cards,
            ["lives"] = v.Lives,
            ["wins"] = v.Wins,
            ["playState"] = v.PlayState,
            ["level"] = v.Level,
            ["points"] = v.Points,
        };
        // Values without a friendly record (a cloud copy) are written as the older version, so
        // importing them leaves this machine's record alone instead of zeroing it.
        if (v.Friendly is { } f)
        {
            entries["friendlyWins"] = f.Wins;
            entries["friendlyLosses"] = f.Losses;
        }
        int version = v.Friendly != null ? Version : FriendlyVersion - 1;
        return new JsonObject { ["format"] = Format, ["version"] = version, ["profile"] = entries, ["checksum"] = Checksum(entries) };
    }

    public static void Export(string path) => AtomicFile.WriteText(path, ExportText());

    /// <summary>The export file's text of the current profile.</summary>
    public static string ExportText() => Text(Snapshot());

    /// <summary>Checks a profile file and stores it; on any fault nothing is stored and the reason is returned.</summary>
    public static string? Import(string path)
    {
        string? error = Read(path, out var values);
        if (error != null) return error;
        values!.Store();
        return null;
    }

    /// <summary>Reads and checks a profile file without storing it; the reason when it is refused.</summary>
    public static string? Read(string path, out ProfileValues? values)
    {
        values = null;
        try
        {
            var root = JsonNode.Parse(BoundedFile.ReadAllText(path), documentOptions: StrictJson) as JsonObject
                       ?? throw new FormatException("not a JSON object");
            // Touching every member makes a repeated key show now, as a refusal.
            foreach (var _ in root) { }
            if (Str(root, "format") != Format) throw new FormatException("not a Dino Orbs profile");
            int version = root["version"] is JsonValue vv && vv.TryGetValue(out int n) ? n : throw new FormatException("no export version");
            if (version < 1) throw new FormatException($"unknown export version {version}");
            if (version > Version) throw new FormatException($"written by a newer version of the game (export version {version})");
            var entries = root["profile"] as JsonObject ?? throw new FormatException("no profile in the file");
            if (Str(root, "checksum") != Checksum(entries)) throw new FormatException("the checksum does not match: the file is damaged");
            var read = new ProfileValues(
                PlayerNames.CleanOr(Str(entries, "playerName"), SaveInfo.DefaultPlayerName),
                Str(entries, "cards"), Int(entries, "lives"), Int(entries, "wins"), Str(entries, "playState"),
                Int(entries, "level"), Int(entries, "points"))
            {
                Friendly = version >= FriendlyVersion ? (Int(entries, "friendlyWins"), Int(entries, "friendlyLosses")) : null,
            };
            if ((read.Problem() ?? CardListForm(read.Cards)) is { } problem) throw new FormatException(problem + ": not a profile this game makes");
            values = read;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                      or InvalidOperationException or ArgumentException)
        {
            bool twice = e is ArgumentException || (e is JsonException && e.Message.StartsWith("Duplicate", StringComparison.Ordinal));
            return twice ? "a key appears twice in the file" : e.Message;
        }
    }

    /// <summary>
    /// Keeps the last five profiles as backups/profile-1.json (newest) to profile-5.json. The last
    /// profile with progress is never pushed out to make room for one without: it is kept beside
    /// the rotation instead.
    /// </summary>
    public static void RotateBackups(string dataDir)
    {
        try
        {
            string dir = Path.Combine(dataDir, BackupFolder);
            Directory.CreateDirectory(dir);
            RemoveStaleTemporaries(dir);
            var now = ProfileValues.Current().InRange();
            string text = Text(Render(now));
            if (File.Exists(BackupPath(dataDir, 1)) && SameText(BackupPath(dataDir, 1), text)) return;
            string oldest = BackupPath(dataDir, BackupCount);
            if (File.Exists(oldest))
            {
                if (!now.HasProgress && HasProgress(oldest) && !Enumerable.Range(1, BackupCount - 1).Any(i => HasProgress(BackupPath(dataDir, i))))
                    KeepLastProgress(dataDir);
                File.Delete(oldest);
            }
            for (int i = BackupCount - 1; i >= 1; i--)
                if (File.Exists(BackupPath(dataDir, i))) File.Move(BackupPath(dataDir, i), BackupPath(dataDir, i + 1));
            AtomicFile.WriteText(BackupPath(dataDir, 1), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Profile backup failed: {e.Message}");
        }
    }

    public const string ProgressPrefix = "progress";

    /// <summary>
    /// Why a card list is not written as the game writes one (",2,5,8,", or "," for none): an
    /// empty place or a number with a leading zero would be stored as it stands.
    /// </summary>
    public static string? CardListForm(string cards)
    {
        if (cards == ",") return null;
        string[] pieces = cards.Split(',');
        for (int i = 1; i < pieces.Length - 1; i++)
        {
            if (pieces[i].Length == 0) return $"the card list '{cards}' has an empty place";
            if (pieces[i].Length > 1 && pieces[i][0] == '0') return $"the card list writes '{pieces[i]}', which the game writes '{(pieces[i].TrimStart('0') is { Length: > 0 } t ? t : "0")}'";
        }
        return null;
    }

    /// <summary>
    /// Keeps the newest backup with progress out of the rotation as backups/progress-*.json (once:
    /// a copy already kept is reused); its path, or null when no backup has progress.
    /// </summary>
    public static string? KeepLastProgress(string dataDir)
    {
        for (int i = 1; i <= BackupCount; i++)
        {
            string path = BackupPath(dataDir, i);
            if (!File.Exists(path) || Read(path, out var values) != null || !values!.HasProgress) continue;
            string dir = Path.Combine(dataDir, BackupFolder);
            foreach (var kept in Directory.GetFiles(dir, ProgressPrefix + "-*.json"))
                if (Read(kept, out var k) == null && k == values) return kept;
            try { return KeepCopy(dataDir, ProgressPrefix, values); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The last profile with progress could not be kept aside: {e.Message}; it is still {path}");
                return path;
            }
        }
        return null;
    }

    private static bool HasProgress(string backup) => File.Exists(backup) && Read(backup, out var v) == null && v!.HasProgress;

    // A kill while a backup was written leaves its temporary; nobody finishes it.
    private static void RemoveStaleTemporaries(string dir)
    {
        foreach (var stale in Directory.GetFiles(dir, ".*.tmp"))
        {
            try { if (File.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddSeconds(-10)) File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public static string BackupPath(string dataDir, int i) => Path.Combine(dataDir, BackupFolder, $"profile-{i}.json");

    /// <summary>
    /// Stores the newest backup that passes every check of an import; the file it came from, or
    /// null when none does (the profile is then left as it is).
    /// </summary>
    public static string? RestoreNewestBackup(string dataDir)
    {
        for (int i = 1; i <= BackupCount; i++)
        {
            string path = BackupPath(dataDir, i);
            if (!File.Exists(path)) continue;
            string? error = Read(path, out var values);
            if (error != null)
            {
                Debug.LogWarning($"Backup {path} not used: {error}");
                continue;
            }
            values!.Store();
            return path;
        }
        return null;
    }

    /// <summary>Keeps a profile beside the backups under its own name, ready for --import-profile; its path.</summary>
    public static string KeepCopy(string dataDir, string prefix, ProfileValues values)
    {
        string dir = Path.Combine(dataDir, BackupFolder);
        string path = Path.Combine(dir, $"{prefix}-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(dir, $"{prefix}-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}.json");
        AtomicFile.WriteText(path, Text(Render(values)));
        return path;
    }

    private static bool SameText(string path, string text)
    {
        try { return BoundedFile.ReadAllText(path) == text; }
        catch (IOException) { return false; }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private static string Text(JsonObject o) => o.ToJsonString(Indented) + "\n";

    private static string Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) && s != null ? s : throw new FormatException($"'{key}' is missing or not a text");

    private static int Int(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out int n) ? n : throw new FormatException($"'{key}' is missing or not a whole number");

    internal static string Checksum(JsonObject entries)
    {
        var sb = new StringBuilder();
        foreach (var key in EntryKeys)
            sb.Append(key).Append('=').Append(entries[key]?.ToJsonString() ?? "null").Append('\n');
        // Version 1 has no such keys, so its checksum stays what the first release wrote.
        foreach (var key in FriendlyKeys)
            if (entries.ContainsKey(key)) sb.Append(key).Append('=').Append(entries[key]?.ToJsonString() ?? "null").Append('\n');
        return Convert.ToHexString(ProfileDigest.Sha256(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
