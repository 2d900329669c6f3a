using System.Text.Json.Nodes;
using DinoOrbs.Engine;

namespace DinoOrbs;

/// <summary>What a recording carries besides the input: the settings of the run and its starting data files.</summary>
public static class Recorder
{
    // The data files a run starts from; with them a recording replays on any machine.
    private static readonly string[] DataFiles = { "prefs.json", "profile-keys.json" };

    public static JsonObject Header(GameOptions o, string dataDir)
    {
        var files = new JsonObject();
        foreach (var f in DataFiles)
        {
            string p = Path.Combine(dataDir, f);
            if (File.Exists(p)) files[f] = File.ReadAllText(p);
        }
        return new JsonObject
        {
            ["version"] = Application.version,
            ["seed"] = o.Seed,
            ["timeScale"] = o.TimeScale,
            ["width"] = o.Width,
            ["height"] = o.Height,
            ["platform"] = o.Platform,
            ["frames"] = o.Frames,
            ["autoplay"] = o.Autoplay,
            ["matches"] = o.Matches,
            ["files"] = files,
        };
    }

    public static void ApplyHeader(GameOptions o, JsonObject h)
    {
        o.Seed = (int?)h["seed"];
        o.TimeScale = (float?)h["timeScale"] ?? 1f;
        o.TimeScaleGiven = true;
        // The recorded screen size, not the remembered window: clicks are in its pixels.
        o.Width = (int?)h["width"] ?? o.Width;
        o.Height = (int?)h["height"] ?? o.Height;
        o.WidthGiven = o.HeightGiven = true;
        o.Platform = (string?)h["platform"] ?? "desktop";
        // The recording's end stops the run; --frames may stop it earlier.
        // A recorded bot runs again in the shadow of the replay, so its random draws happen as they did.
        o.Autoplay = (bool?)h["autoplay"] ?? false;
        o.Matches = (int?)h["matches"];
    }

    public static void RestoreDataFiles(JsonObject h, string dataDir)
    {
        foreach (var f in DataFiles)
        {
            string p = Path.Combine(dataDir, f);
            if (h["files"]?[f] is JsonValue v) AtomicFile.WriteText(p, (string)v!);
            else if (File.Exists(p)) File.Delete(p);
        }
    }
}
