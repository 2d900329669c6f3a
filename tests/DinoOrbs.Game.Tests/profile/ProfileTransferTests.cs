/*
 * Checks the exchange file that carries a profile between machines, the rotating backups, and the
 * cleaning of names. Export and Snapshot write the saved profile with a checksum over its entries;
 * Import reads a file back, returning null on success or the reason for refusing it, in which case
 * the saved profile stays as it was. The transfer tests install keys first because SaveInfo's
 * entries are protected with them, and some swap PlayerPrefs.Store to play another machine. The
 * name tests need neither keys nor store.
 */
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Tests.Profile;

public class ProfileTransferTests : ProfileTestBase
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why calls to the latter are written out in
    /// full.
    /// </summary>
    private string File(string name) => Path.Combine(DataDir, name);

    [Fact]
    public void An_exported_profile_imports_on_another_store_with_every_entry()
    {
        InstallTestKeys();
        SaveInfo.saveLifeCount(3);
        SaveInfo.savePoint(9999);
        SaveInfo.addDIno(17);
        SaveInfo.savePlayerName("Rex \"1st\"");
        FriendlyRecord.Set(int.MaxValue, 2);
        ProfileTransfer.Export(File("p.json"));

        // An empty store with other keys plays the second machine: values copied along with their
        // old integrity data would not verify here, so Import has to store them under the new
        // keys.
        PlayerPrefs.Store = new PreferenceStore();
        SecurePrefs.InstallKeys("zzzzzzzzzzzzzzzzzzzz", new[] { "11111111", "22222222", "33333333", "44444444", "55555555" });
        Assert.Null(ProfileTransfer.Import(File("p.json")));
        Assert.Equal(3, SaveInfo.getSavedLifeCount());
        Assert.Equal(9999, SaveInfo.getSavedPoint());
        Assert.Equal(",2,5,8,17,", SaveInfo.getSavedDinos());
        Assert.Equal("Rex \"1st\"", SaveInfo.getSavedPlayerName());
        Assert.Equal((int.MaxValue, 2), (FriendlyRecord.Wins, FriendlyRecord.Losses));
    }

    /// <summary>
    /// Each row damages a snapshot and names a word the refusal must contain. The bare edit is
    /// stopped by the checksum; the resigned rows pass that and meet the check of their own value.
    /// Format and version lie outside the checksummed profile, so those rows need no new checksum.
    /// In the last row, setting lives to 5 is only a way to renew the checksum after friendlyWins
    /// is removed.
    /// </summary>
    public static TheoryData<string, Func<JsonObject, JsonObject>, string> Broken() => new()
    {
        { "edited value", o => { o["profile"]!["lives"] = 3; return o; }, "checksum" },
        { "a million lives, resigned", o => Resign(o, "lives", 1_000_000), "lives" },
        { "level a million, resigned", o => Resign(o, "level", 1_000_000), "level" },
        { "level 0, resigned", o => Resign(o, "level", 0), "level" },
        { "negative points, resigned", o => Resign(o, "points", -1), "points" },
        { "eleven wins, resigned", o => Resign(o, "wins", 11), "wins" },
        { "seven red cards, resigned", o => Resign(o, "cards", ",0,1,2,9,10,11,18,"), "class" },
        { "a card twice, resigned", o => Resign(o, "cards", ",2,5,2,"), "twice" },
        { "lives as text, resigned", o => Resign(o, "lives", "5"), "lives" },
        { "newer version", o => { o["version"] = 99; return o; }, "newer version" },
        { "not a profile", o => { o["format"] = "x"; return o; }, "not a Dino Orbs profile" },
        { "bad card list, resigned", o => Resign(o, "cards", ",2,500,"), "card list" },
        { "a card with a leading zero, resigned", o => Resign(o, "cards", ",02,5,"), "'02'" },
        { "an empty place in the card list, resigned", o => Resign(o, "cards", ",,2,,"), "empty place" },
        { "negative lives, resigned", o => Resign(o, "lives", -1), "lives" },
        { "unknown state, resigned", o => Resign(o, "playState", "PAUSED"), "play state" },
        { "negative friendly wins, resigned", o => Resign(o, "friendlyWins", -1), "friendly" },
        { "friendly losses past 32 bits, resigned", o => Resign(o, "friendlyLosses", 1L + int.MaxValue), "friendlyLosses" },
        { "no friendly record in version 2, resigned", o => { ((JsonObject)o["profile"]!).Remove("friendlyWins"); return Resign(o, "lives", 5); }, "friendlyWins" },
    };

    private static JsonObject Resign(JsonObject o, string key, JsonNode value)
    {
        o["profile"]![key] = value;
        // A checksum that matches, so the value checks are what refuse it.
        o["checksum"] = ProfileTransfer.Checksum((JsonObject)o["profile"]!);
        return o;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_and_changes_nothing(string _, Func<JsonObject, JsonObject> damage, string reason)
    {
        InstallTestKeys();
        // Four lives differ from the default 5 and from every value the rows write, so a partial
        // import or a reset would show at the end.
        SaveInfo.saveLifeCount(4);
        var json = ProfileTransfer.Snapshot();
        System.IO.File.WriteAllText(File("p.json"), damage(json).ToJsonString());
        var error = ProfileTransfer.Import(File("p.json"));
        Assert.NotNull(error);
        Assert.Contains(reason, error);
        Assert.Equal(4, SaveInfo.getSavedLifeCount());
    }

    [Fact]
    public void Garbage_duplicate_keys_devices_and_missing_files_are_refused_with_a_reason()
    {
        InstallTestKeys();
        System.IO.File.WriteAllText(File("g.json"), "\u0000garbage");
        Assert.NotNull(ProfileTransfer.Import(File("g.json")));
        Assert.NotNull(ProfileTransfer.Import(File("none.json")));
        string text = ProfileTransfer.Snapshot().ToJsonString();
        // A JsonObject cannot hold a key twice, so the duplicate is made in the text. The
        // replacement relies on the fresh profile's 5 lives.
        System.IO.File.WriteAllText(File("dup.json"), text.Replace("\"lives\":5", "\"lives\":5,\"lives\":5"));
        Assert.Contains("twice", ProfileTransfer.Import(File("dup.json")));
        System.IO.File.WriteAllText(File("top.json"), "{\"format\":\"x\",\"format\":\"y\"}");
        Assert.Contains("twice", ProfileTransfer.Import(File("top.json")));
        // Reading /dev/zero would never reach an end, so it has to be refused by its kind of file.
        if (OperatingSystem.IsLinux()) Assert.Contains("not a regular file", ProfileTransfer.Import("/dev/zero"));
        Assert.Equal(5, SaveInfo.getSavedLifeCount());
    }

    [Fact]
    public void What_the_game_writes_always_imports_points_at_the_top_and_a_long_name_included()
    {
        InstallTestKeys();
        SaveInfo.savePoint(int.MaxValue - 5);
        SaveInfo.saveLevelCount(Globals.MAX_LEVEL_COUNT);
        SaveInfo.savePlayerName(new string('n', 1_000_000) + "\u0007");
        // 2147483642 plus 40000 does not fit an int; the sum stops at 2147483647 instead of
        // wrapping to a negative score.
        Assert.Equal(int.MaxValue, ProfileValues.AddPoints(SaveInfo.getSavedPoint(), 4 * 10L * 1000));
        // A profile stored before the ranges were checked is brought into them on export.
        SecurePrefs.SetInt(SaveInfo.LifeCountKey, 1_000_000);
        // Card 18 would be a seventh of its class and x is no index: export drops both and keeps
        // the first six.
        SecurePrefs.SetString(SaveInfo.MyDinosKey, ",0,1,2,9,10,11,18,x,");
        ProfileTransfer.Export(File("p.json"));
        PlayerPrefs.Store = new PreferenceStore();
        Assert.Null(ProfileTransfer.Import(File("p.json")));
        Assert.Equal((5, Globals.MAX_LEVEL_COUNT, int.MaxValue - 5), (SaveInfo.getSavedLifeCount(), SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint()));
        Assert.Equal(",0,1,2,9,10,11,", SaveInfo.getSavedDinos());
        Assert.Equal(new string('n', PlayerNames.MaxTextElements), SaveInfo.getSavedPlayerName());
    }

    /// <summary>
    /// The file is indented while its checksum is computed from the compact text of the same
    /// entries, so layout must not affect the result.
    /// </summary>
    [Fact]
    public void A_version_1_export_of_an_earlier_game_imports()
    {
        InstallTestKeys();
        // Written by the first release: version 1, the seven entries, the checksum over them.
        System.IO.File.WriteAllText(File("v1.json"), """
            {
              "format": "dino-orbs-profile",
              "version": 1,
              "profile": {
                "playerName": "GOOD DINO",
                "cards": ",2,5,8,17,",
                "lives": 3,
                "wins": 4,
                "playState": "FINISHED",
                "level": 2,
                "points": 120
              },
              "checksum": "CHECKSUM"
            }
            """.Replace("CHECKSUM", ProfileTransfer.Checksum((JsonObject)JsonNode.Parse(
                "{\"playerName\":\"GOOD DINO\",\"cards\":\",2,5,8,17,\",\"lives\":3,\"wins\":4,\"playState\":\"FINISHED\",\"level\":2,\"points\":120}")!)));
        // A file that knows nothing of friends leaves this machine's friendly record as it is.
        FriendlyRecord.Set(2, 1);
        Assert.Null(ProfileTransfer.Import(File("v1.json")));
        Assert.Equal("3#2#4#120#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Equal((2, 1), (FriendlyRecord.Wins, FriendlyRecord.Losses));
    }

    [Fact]
    public void Backups_keep_the_last_five_different_profiles_newest_first()
    {
        InstallTestKeys();
        // Points run from 10 to 70 and five slots stay: 70, 60, 50, 40, 30. If the repeated call
        // stored a copy, slot 5 would hold 50 instead of 30.
        for (int points = 1; points <= 7; points++)
        {
            SaveInfo.savePoint(points * 10);
            ProfileTransfer.RotateBackups(DataDir);
            ProfileTransfer.RotateBackups(DataDir); // unchanged: no new backup
        }
        var dir = Path.Combine(DataDir, "backups");
        Assert.Equal(5, Directory.GetFiles(dir).Length);
        Assert.Equal(70, (int)JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(dir, "profile-1.json")))!["profile"]!["points"]!);
        Assert.Equal(30, (int)JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(dir, "profile-5.json")))!["profile"]!["points"]!);
    }
}

/// <summary>
/// Clean takes out control and direction characters but leaves punctuation: of a terminal escape
/// sequence just the escape character goes and '[1m' stays. Line breaks vanish without leaving a
/// space, hence 'twolines'. The limit counts text elements, so a family emoji of several code
/// points uses one of the twelve places.
/// </summary>
public class PlayerNameTests
{
    [Theory]
    [InlineData("GOOD DINO", "GOOD DINO")]
    [InlineData("a\tb\u0000c\u001b[1md\u202Ee", "abc[1mde")]
    [InlineData("  two\n\nlines  ", "twolines")]
    [InlineData("\u0007\u0008", "")]
    [InlineData("WWWWWWWWWWWWWWWWWWWW", "WWWWWWWWWWWW")]
    // Twelve accented letters and emoji, each one text element of several chars, none split.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301")]
    [InlineData("🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧🦖", "🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧🦖🦕👩‍👩‍👧")]
    public void Names_lose_control_characters_and_are_cut_to_whole_text_elements(string given, string shown) =>
        Assert.Equal(shown, PlayerNames.Clean(given));

    /// <summary>
    /// An x is one char and one text element, so Length can be compared with the limit directly.
    /// </summary>
    [Fact]
    public void A_name_of_a_million_characters_is_cut_quickly() =>
        Assert.Equal(PlayerNames.MaxTextElements, PlayerNames.Clean(new string('x', 1_000_000)).Length);
}
