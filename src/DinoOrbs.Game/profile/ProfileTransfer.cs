using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// Moves a profile between machines and keeps rolling backups of it. An exported profile is
/// plain JSON of the seven entries with a SHA-256 checksum of them, so a damaged or edited file
/// is refused on import; the importing machine signs the entries with its own keys.
/// </summary>
public static class ProfileTransfer
{
    public const string Format = "dino-orbs-profile";
    public const int BackupCount = 5;

    public static JsonObject Snapshot()
    {
        var entries = new JsonObject
        {
            ["playerName"] = SaveInfo.getSavedPlayerName(),
            ["cards"] = SaveInfo.getSavedDinos(),
            ["lives"] = SaveInfo.getSavedLifeCount(),
            ["wins"] = SaveInfo.getSavedWinCount(),
            ["playState"] = SaveInfo.getSavedPlayState(),
            ["level"] = SaveInfo.getSavedLevelCount(),
            ["points"] = SaveInfo.getSavedPoint(),
        };
        return new JsonObject { ["format"] = Format, ["version"] = 1, ["profile"] = entries, ["checksum"] = Checksum(entries) };
    }

    public static void Export(string path) =>
        AtomicFile.WriteText(path, Snapshot().ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");

    /// <summary>Checks a profile file and stores it; on any fault nothing is stored and the reason is returned.</summary>
    public static string? Import(string path)
    {
        JsonObject entries;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FormatException("not a JSON object");
            if ((string?)root["format"] != Format) throw new FormatException("not a Dino Orbs profile");
            entries = root["profile"] as JsonObject ?? throw new FormatException("no profile in the file");
            if ((string?)root["checksum"] != Checksum(entries)) throw new FormatException("the checksum does not match: the file is damaged or was edited");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            return e.Message;
        }
        try
        {
            string name = Text(entries, "playerName");
            string cards = Text(entries, "cards");
            string state = Text(entries, "playState");
            int lives = Int(entries, "lives", 0, 1_000_000), wins = Int(entries, "wins", 0, 10);
            int level = Int(entries, "level", 1, 1_000_000), points = Int(entries, "points", 0, int.MaxValue);
            if (!ValidCardList(cards)) throw new FormatException($"the card list '{cards}' is not a list of catalogue cards");
            if (state is not (SaveInfo.PlayStateFinished or SaveInfo.PlayStatePlaying)) throw new FormatException($"unknown play state '{state}'");
            // Everything checked: now store all of it.
            SaveInfo.savePlayerName(name);
            SaveInfo.saveDinoCards(cards);
            SaveInfo.saveLifeCount(lives);
            SaveInfo.saveWinCount(wins);
            SaveInfo.savePlayState(state);
            SaveInfo.saveLevelCount(level);
            SaveInfo.savePoint(points);
            return null;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            return e.Message;
        }
    }

    /// <summary>Keeps the last five profiles as backups/profile-1.json (newest) to profile-5.json.</summary>
    public static void RotateBackups(string dataDir)
    {
        try
        {
            string dir = Path.Combine(dataDir, "backups");
            Directory.CreateDirectory(dir);
            string Name(int i) => Path.Combine(dir, $"profile-{i}.json");
            if (File.Exists(Name(1)) && File.ReadAllText(Name(1)) == Render(Snapshot())) return;
            if (File.Exists(Name(BackupCount))) File.Delete(Name(BackupCount));
            for (int i = BackupCount - 1; i >= 1; i--)
                if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1));
            AtomicFile.WriteText(Name(1), Render(Snapshot()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Profile backup failed: {e.Message}");
        }
    }

    private static string Render(JsonObject o) => o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    private static bool ValidCardList(string s)
    {
        if (!s.StartsWith(',') || !s.EndsWith(',')) return false;
        var seen = new HashSet<int>();
        foreach (var piece in s.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i < 0 || i >= DinoLibrary.Dinos.Count || !seen.Add(i))
                return false;
        return true;
    }

    private static string Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) && s != null ? s : throw new FormatException($"'{key}' is missing or not a text");

    private static int Int(JsonObject o, string key, int min, int max) =>
        o[key] is JsonValue v && v.TryGetValue(out int n) && n >= min && n <= max
            ? n : throw new FormatException($"'{key}' is missing or not a whole number from {min} to {max}");

    internal static string Checksum(JsonObject entries)
    {
        var sb = new StringBuilder();
        foreach (var key in new[] { "playerName", "cards", "lives", "wins", "playState", "level", "points" })
            sb.Append(key).Append('=').Append(entries[key]?.ToJsonString() ?? "null").Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
