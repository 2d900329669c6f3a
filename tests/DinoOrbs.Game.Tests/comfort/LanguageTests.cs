/*
 * Checks the translation tables against the English one, the choice of language at the first
 * start, and how texts and numbers appear once a language is in use. Table reads the raw
 * resources, so the comparison does not pass through Texts and its handling of missing keys. The
 * other tests go through Texts or the settings layer, and those that switch the language end by
 * returning to English, because the language in use is shared state.
 */
using System.Collections;
using System.Resources;
using System.Text.RegularExpressions;
using DinoOrbs.Engine;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>Three languages: every text translated, chosen from the system at first, numbers in the language's way except the result labels.</summary>
[Collection("Profile")]
public class LanguageTests : ComfortTestBase
{
    /// <summary>
    /// Reads one table embedded in the assembly of Texts. The set is created if not yet loaded, and
    /// parent cultures are not searched, so a gap in a table cannot be filled from elsewhere.
    /// </summary>
    private static Dictionary<string, string> Table(string name)
    {
        var rm = new ResourceManager("DinoOrbs.Game.language." + name, typeof(Texts).Assembly);
        var set = rm.GetResourceSet(System.Globalization.CultureInfo.InvariantCulture, true, false)!;
        return set.Cast<DictionaryEntry>().ToDictionary(e => (string)e.Key, e => (string)e.Value!);
    }

    [Theory]
    [InlineData("StringsDe")]
    [InlineData("StringsEs")]
    public void Every_english_text_has_a_translation_with_the_same_blanks(string table)
    {
        var en = Table("Strings");
        var other = Table(table);
        var problems = new List<string>();
        foreach (var (key, text) in en)
        {
            // A missing or empty text has no blanks to compare, so it is noted and skipped.
            // Problems are collected instead of asserted one by one, and a single run lists them
            // all.
            if (!other.TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t)) { problems.Add($"{key} is not translated"); continue; }
            // Blanks are compared as sorted sets, so a translation may reorder or repeat them:
            // "{1} of {0}" matches "{0}: {1}", while losing {1} is a problem.
            var want = Regex.Matches(text, @"\{\d\}").Select(m => m.Value).Distinct().Order();
            var got = Regex.Matches(t, @"\{\d\}").Select(m => m.Value).Distinct().Order();
            if (!want.SequenceEqual(got)) problems.Add($"{key}: blanks {string.Join("", want)} became {string.Join("", got)}");
        }
        // The reverse check finds keys left in a translation that English does not have.
        problems.AddRange(other.Keys.Except(en.Keys).Select(k => $"{k} has no English source"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// LC_ALL outranks LC_MESSAGES, which outranks LANG. Only the language part counts, so
    /// de_AT.UTF-8 gives "de"; a language without a table, "C" or no value at all gives "en".
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "de")]
    [InlineData("es_ES@euro", null, null, "es")]
    [InlineData("fr_FR.UTF-8", null, null, "en")]
    [InlineData("C", null, null, "en")]
    [InlineData("en_GB.UTF-8", "de_AT.UTF-8", null, "de")]
    [InlineData("de_DE.UTF-8", "es_ES.UTF-8", "en_US.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    public void The_first_start_follows_the_systems_language(string? lang, string? messages, string? all, string expected)
    {
        // The variables come from a dictionary through the lookup function, so the result does not
        // depend on the machine running the test.
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        Assert.Equal(expected, Texts.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void Words_and_numbers_follow_the_language_but_the_result_labels_keep_their_digits()
    {
        Settings.LanguageOverride = "de";
        Settings.GameSpeed = 1.5f;
        Layer.LanguageChanged();
        var speed = Layer.SettingsWindow.transform.Find("SettingsWindow/Rows/Row_GameSpeed/Value")!.gameObject.GetComponent<Text>()!;
        Layer.SettingsWindow.Refresh();
        Assert.Equal("1,5×", speed.text);
        Layer.SetSettingsOpen(false);

        DinoOrbs.Game.Profile.SaveInfo.savePoint(12345);
        StartMatch(level: 3, wins: 7, points: 12345);
        H.Step(2);
        string Label(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;
        Assert.Equal("Lv.3", Label("LevelText"));
        // German grouping would write 12.345; the result label keeps the bare digits, unlike the
        // speed above with its decimal comma.
        Assert.Equal("12345", Label("PointText"));
        Assert.Equal("PUNKTE", Label("PointCaption"));
        Assert.Equal("ZUG BEENDEN", GameObject.Find("EndTurnButton")!.GetComponentInChildren<Text>()!.text);

        // Back to English for the run; a --language override is never saved.
        Settings.LanguageOverride = null;
        Layer.LanguageChanged();
        Assert.Null(Reloaded(DataDir).Language);
    }

    [Fact]
    public void A_text_asked_for_again_follows_a_change_of_language()
    {
        Texts.Use(H.World, "en");
        Assert.Equal("YOUR MOVE", Texts.Get("turn.you"));
        Texts.Use(H.World, "de");
        Assert.Equal("DEIN ZUG", Texts.Get("turn.you"));
        // The second request for the same key must give the same text, and the switch back to
        // English must not be answered with the German one.
        Assert.Equal("DEIN ZUG", Texts.Get("turn.you"));
        Texts.Use(H.World, "en");
        Assert.Equal("YOUR MOVE", Texts.Get("turn.you"));
        // An unknown key comes back as itself instead of failing.
        Assert.Equal("no.such.text", Texts.Get("no.such.text"));
    }
}
