using System.Globalization;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;

namespace DinoOrbs;

/// <summary>
/// What a recording carries besides the input: the settings of the run and the profile it starts
/// from. The profile goes in as values, never with the keys that sign them: a recording is made
/// to be shared, and a replay signs the values again with keys of its own.
/// </summary>
public static class Recorder
{
    // Recordings of the first format carried these files whole, the keys among them.
    private const string PrefsFile = "prefs.json";
    private static readonly string[] FirstFormatFiles = { PrefsFile, ProfileKeys.FileName };

    public static JsonObject Header(GameOptions o)
    {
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
            ["autoplayInput"] = o.Autoplay ? o.AutoplayInput.ToString().ToLowerInvariant() : null,
            ["matches"] = o.Matches,
            ["reduceMotion"] = o.ReduceMotion,
            ["language"] = o.Language,
            ["profile"] = ProfileValues(),
        };
    }

    // The entries as the run reads them: a signed entry that does not check out reads as absent,
    // so it is left out; the companions holding digests are left out too.
    private static JsonObject ProfileValues()
    {
        var ints = new JsonObject();
        var strings = new JsonObject();
        var plainInts = new JsonObject();
        var plainStrings = new JsonObject();
        var store = PlayerPrefs.Store;
        foreach (string key in store.Keys.Order(StringComparer.Ordinal).ToArray())
        {
            if (key.EndsWith(SecurePrefs.CheckSuffix, StringComparison.Ordinal) || key.EndsWith(SecurePrefs.UsedKeySuffix, StringComparison.Ordinal)) continue;
            bool isInt = store.GetInt(key, 0) == store.GetInt(key, 1);
            if (store.HasKey(key + SecurePrefs.CheckSuffix))
            {
                if (isInt && SecurePrefs.TryGetInt(key, out int i)) ints[key] = i;
                else if (!isInt && SecurePrefs.TryGetString(key, out string s)) strings[key] = s;
            }
            else if (isInt) plainInts[key] = store.GetInt(key);
            else plainStrings[key] = store.GetString(key);
        }
        return new JsonObject
        {
            ["ints"] = ints,
            ["strings"] = strings,
            ["plainInts"] = plainInts,
            ["plainStrings"] = plainStrings,
        };
    }

    /// <summary>
    /// Takes the run's settings from a header, through the command line's own checks; a value of
    /// the wrong type or out of range is a <see cref="UsageException"/> naming it.
    /// </summary>
    public static void ApplyHeader(GameOptions o, JsonObject h)
    {
        var args = new List<string>();
        void Number(string key, string option)
        {
            switch (h[key])
            {
                case null: break;
                case JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.Number:
                    args.Add(option);
                    args.Add(v.ToJsonString());
                    break;
                default: throw Wrong(key, "a number");
            }
        }
        Number("seed", "--seed");
        Number("timeScale", "--time-scale");
        Number("width", "--width");
        Number("height", "--height");
        Number("frames", "--frames");
        Number("matches", "--matches");
        switch (h["platform"])
        {
            case null: break;
            case JsonValue v when v.TryGetValue(out string? p): args.Add("--platform"); args.Add(p); break;
            default: throw Wrong("platform", "a text");
        }
        switch (h["autoplay"])
        {
            case null: break;
            case JsonValue v when v.TryGetValue(out bool b): if (b) args.Add("--autoplay"); break;
            default: throw Wrong("autoplay", "true or false");
        }
        switch (h["autoplayInput"])
        {
            case null: break;
            case JsonValue v when v.TryGetValue(out string? how) && how is "mouse" or "keys" or "pad": args.Add("--autoplay-input"); args.Add(how); break;
            default: throw Wrong("autoplayInput", "mouse, keys or pad");
        }
        switch (h["language"])
        {
            case null: break;
            case JsonValue v when v.TryGetValue(out string? lang) && Game.Language.Texts.Supported(lang) is { } ok: o.Language = ok; break;
            default: throw Wrong("language", "en, de or es");
        }
        switch (h["reduceMotion"])
        {
            case null: break;
            case JsonValue v when v.TryGetValue(out bool b): o.ReduceMotion = b; break;
            default: throw Wrong("reduceMotion", "true or false");
        }
        if (h["version"] is { } version && !(version is JsonValue vv && vv.TryGetValue(out string? _))) throw Wrong("version", "a text");
        CheckFiles(h["files"]);
        CheckProfile(h["profile"]);

        GameOptions r;
        try { r = GameOptions.Parse(args); }
        catch (UsageException e) { throw new UsageException($"its header does not pass the command line's checks: {e.Message}"); }
        o.Seed = r.Seed;
        o.TimeScale = r.TimeScale;
        o.TimeScaleGiven = true;
        // The recorded screen size, not the remembered window: clicks are in its pixels.
        if (h["width"] != null) o.Width = r.Width;
        if (h["height"] != null) o.Height = r.Height;
        o.WidthGiven = o.HeightGiven = true;
        o.Platform = r.Platform;
        // The recording's end stops the run; --frames may stop it earlier.
        // A recorded bot runs again in the shadow of the replay, so its random draws happen as they did.
        o.Autoplay = r.Autoplay;
        o.Matches = r.Matches;
        o.AutoplayInput = r.AutoplayInput;
    }

    private static UsageException Wrong(string key, string want) => new($"its header's \"{key}\" must be {want}");

    private static void CheckFiles(JsonNode? files)
    {
        if (files == null) return;
        if (files is not JsonObject o) throw Wrong("files", "an object of texts");
        foreach (var (_, v) in o)
            if (v is not JsonValue jv || !jv.TryGetValue(out string? _)) throw Wrong("files", "an object of texts");
    }

    private static void CheckProfile(JsonNode? profile)
    {
        if (profile == null) return;
        if (profile is not JsonObject p) throw Wrong("profile", "an object");
        foreach (var (part, node) in p)
        {
            bool wantInts = part is "ints" or "plainInts";
            if (part is not ("ints" or "strings" or "plainInts" or "plainStrings")) throw Wrong("profile", "ints and strings");
            if (node is not JsonObject entries) throw Wrong($"profile.{part}", "an object");
            foreach (var (key, v) in entries)
            {
                bool ok = v is JsonValue jv && (wantInts ? jv.TryGetValue(out int _) : jv.TryGetValue(out string? _));
                if (!ok) throw Wrong($"profile.{part}.{key}", wantInts ? "a whole number from -2147483648 to 2147483647" : "a text");
                if (key.EndsWith(SecurePrefs.CheckSuffix, StringComparison.Ordinal) || key.EndsWith(SecurePrefs.UsedKeySuffix, StringComparison.Ordinal))
                    throw Wrong($"profile.{part}", "values without their digests");
            }
        }
    }

    /// <summary>A recording of the first format brings its data files; they go in before the profile is opened.</summary>
    public static void RestoreFirstFormatFiles(JsonObject h, string dataDir)
    {
        if (h["files"] is not JsonObject files) return;
        foreach (var f in FirstFormatFiles)
            if (files[f] is JsonValue v && v.TryGetValue(out string? text))
                AtomicFile.WriteText(Path.Combine(dataDir, f), text, ownerOnly: f == ProfileKeys.FileName);
    }

    /// <summary>Stores the recorded profile, signed with the replay's own keys (installed by then).</summary>
    public static void RestoreProfile(JsonObject h)
    {
        if (h["profile"] is not JsonObject p) return;
        foreach (var (k, v) in Entries(p, "ints")) SecurePrefs.SetInt(k, (int)v!);
        foreach (var (k, v) in Entries(p, "strings")) SecurePrefs.SetString(k, (string)v!);
        foreach (var (k, v) in Entries(p, "plainInts")) PlayerPrefs.SetInt(k, (int)v!);
        foreach (var (k, v) in Entries(p, "plainStrings")) PlayerPrefs.SetString(k, (string)v!);
    }

    private static IEnumerable<KeyValuePair<string, JsonNode?>> Entries(JsonObject p, string part) =>
        p[part] as JsonObject ?? new JsonObject();
}
