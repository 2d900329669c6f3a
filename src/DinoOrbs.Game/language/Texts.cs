using System.Globalization;
using System.Resources;
using System.Runtime.CompilerServices;
using DinoOrbs.Engine;

namespace DinoOrbs.Game.Language;

/// <summary>
/// The words a player reads, in their language: English (the source, Strings.resx), German and
/// Spanish (StringsDe.resx, StringsEs.resx). A key missing from a translation falls back to
/// English. The language is per world, as tests run worlds side by side. Each language's table
/// is an embedded resource of this assembly, not a satellite: the game runs with invariant
/// globalization, so numbers are formatted with the language's own separators given here.
/// </summary>
public static class Texts
{
    public static readonly string[] Languages = { "en", "de", "es" };

    private static readonly ResourceManager English = new("DinoOrbs.Game.language.Strings", typeof(Texts).Assembly);
    private static readonly Dictionary<string, ResourceManager> Tables = new()
    {
        ["en"] = English,
        ["de"] = new("DinoOrbs.Game.language.StringsDe", typeof(Texts).Assembly),
        ["es"] = new("DinoOrbs.Game.language.StringsEs", typeof(Texts).Assembly),
    };
    private static readonly Dictionary<string, NumberFormatInfo> Numbers = new()
    {
        ["en"] = NumberFormatInfo.InvariantInfo,
        ["de"] = new NumberFormatInfo { NumberDecimalSeparator = ",", NumberGroupSeparator = ".", PercentDecimalSeparator = ",", PercentGroupSeparator = "." },
        ["es"] = new NumberFormatInfo { NumberDecimalSeparator = ",", NumberGroupSeparator = ".", PercentDecimalSeparator = ",", PercentGroupSeparator = "." },
    };

    private static readonly ConditionalWeakTable<World, StrongBox<string>> PerWorld = new();
    private static string _default = "en";

    /// <summary>The language in use: this world's, else the process's.</summary>
    public static string Language => World.Current is { } w && PerWorld.TryGetValue(w, out var box) && box.Value != null ? box.Value : _default;

    /// <summary>A supported language code for <paramref name="code"/>, or null.</summary>
    public static string? Supported(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        string c = code.Trim().ToLowerInvariant();
        return Languages.Contains(c) ? c : null;
    }

    /// <summary>Uses <paramref name="language"/> in this world (and for code outside any world).</summary>
    public static void Use(World? world, string language)
    {
        string lang = Supported(language) ?? "en";
        if (world != null) PerWorld.AddOrUpdate(world, new StrongBox<string>(lang));
        else _default = lang;
    }

    /// <summary>The language the system asks for (LC_ALL, LC_MESSAGES, LANG, as POSIX orders them), if the game has it; else English.</summary>
    public static string FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // "de_DE.UTF-8", "es_ES@euro", "C": the first two letters name the language.
            string code = v.Split('.', '@', '_', '-')[0];
            return Supported(code) ?? "en";
        }
        return "en";
    }

    /// <summary>The text of <paramref name="key"/> in the language in use.</summary>
    public static string Get(string key)
    {
        string lang = Language;
        // The tables never change while the game runs, and some labels ask every frame.
        Found.TryGetValue(lang, out var found);
        if (found != null)
            lock (found)
                if (found.TryGetValue(key, out var known)) return known;
        string? s = null;
        if (lang != "en" && Tables.TryGetValue(lang, out var table)) s = Lookup(table, key);
        s ??= Lookup(English, key);
        if (s == null) return key;
        if (found != null)
            lock (found) found.TryAdd(key, s);
        return s;
    }

    // What each language's lookups found, by key; sized for every text up front, so a text first
    // asked for mid-match costs no allocation.
    private static readonly Dictionary<string, Dictionary<string, string>> Found =
        Languages.ToDictionary(l => l, _ => new Dictionary<string, string>(512, StringComparer.Ordinal));

    /// <summary>The text of <paramref name="key"/> with its {0}, {1} … filled in, numbers in the language's way.</summary>
    public static string Format(string key, params object?[] args) => string.Format(NumberFormat, Get(key), args);

    /// <summary>The language's digits and separators (the result labels keep invariant digits: they do not use this).</summary>
    public static NumberFormatInfo NumberFormat => Numbers.TryGetValue(Language, out var n) ? n : NumberFormatInfo.InvariantInfo;

    /// <summary>Every character the texts of the language in use hold (English's too, where a translation falls back), once each.</summary>
    public static string Characters()
    {
        var seen = new HashSet<char>();
        var sb = new System.Text.StringBuilder();
        foreach (var table in Language != "en" && Tables.TryGetValue(Language, out var own) ? new[] { own, English } : new[] { English })
        {
            if (table.GetResourceSet(CultureInfo.InvariantCulture, createIfNotExists: true, tryParents: false) is not { } set) continue;
            foreach (System.Collections.DictionaryEntry e in set)
                if (e.Value is string text)
                    foreach (char c in text)
                        if (seen.Add(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private static string? Lookup(ResourceManager table, string key)
    {
        try { return table.GetString(key, CultureInfo.InvariantCulture); }
        catch (MissingManifestResourceException) { return null; }
    }
}
