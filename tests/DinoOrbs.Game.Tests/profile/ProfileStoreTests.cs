/*
 * Damages the files of a saved profile and checks what the next start makes of them. Every test
 * begins with PlayedProfile, which saves a known profile, takes a backup and uninstalls the keys,
 * so that the following ProfileStore.Open has to work from disk as a new process would. The files
 * in play are the keys file, the store with its .bak, and the backups folder, where numbered files
 * rotate and progress-* files are kept. Debug.Recent tells which source a repair used.
 */
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

public class ProfileStoreTests : ProfileTestBase
{
    private string KeysFile => ProfileKeys.PathIn(DataDir);
    private string PrefsFile => Path.Combine(DataDir, ProfileStore.FileName);

    // A player's profile as it is after a few matches, with its backup taken.
    private void PlayedProfile()
    {
        // Open comes first because the base class starts without keys and the saves below need
        // them.
        ProfileStore.Open(DataDir);
        SaveInfo.saveLifeCount(2);
        SaveInfo.savePoint(340);
        SaveInfo.addDIno(17);
        FriendlyRecord.Set(4, 6);
        PlayerPrefs.Save();
        ProfileTransfer.RotateBackups(DataDir);
        SecurePrefs.UninstallKeys();
    }

    private static void AssertPlayedProfile()
    {
        // The text runs lives, level, wins, points, cards: 2 lives, level 1, no wins, 340 points
        // and card 17 added to the starting 2, 5, 8. The friendly record is not part of it and is
        // checked apart.
        Assert.Equal("2#1#0#340#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Equal((4, 6), (FriendlyRecord.Wins, FriendlyRecord.Losses));
    }

    /// <summary>
    /// Each damage acts on the keys file alone. The last writes well-formed keys of the right
    /// shape, so only the failed check of the store's entries can show that they are not the ones
    /// it was saved with.
    /// </summary>
    public static TheoryData<string, Action<string>> LostKeys() => new()
    {
        { "moved away", f => File.Move(f, f + ".elsewhere") },
        { "truncated", f => File.WriteAllText(f, "") },
        { "half written", f => File.WriteAllText(f, File.ReadAllText(f)[..20]) },
        { "a folder", f => { File.Delete(f); Directory.CreateDirectory(f); } },
        { "other valid keys", f => File.WriteAllText(f, "{\"privateKey\":\"zzzzzzzzzzzzzzzzzzzz\",\"checkKeys\":[\"11111111\",\"22222222\",\"33333333\",\"44444444\",\"55555555\"]}") },
    };

    [Theory]
    [MemberData(nameof(LostKeys))]
    public void A_store_that_cannot_be_verified_is_moved_aside_and_the_newest_backup_restored(string _, Action<string> damage)
    {
        PlayedProfile();
        string before = File.ReadAllText(PrefsFile);
        damage(KeysFile);
        ProfileStore.Open(DataDir);
        AssertPlayedProfile();
        // The old store is kept, untouched, beside the new one.
        Assert.Contains(Directory.GetFiles(DataDir, "prefs.json.broken-*"), f => File.ReadAllText(f) == before);
        Assert.Contains(Debug.Recent, l => l.Contains("cannot be verified") && l.Contains("profile-1.json"));
        // And it stays: the next start reads it with the new keys.
        SecurePrefs.UninstallKeys();
        ProfileStore.Open(DataDir);
        AssertPlayedProfile();
    }

    /// <summary>
    /// Markers for the table below: the test handles Missing by deleting the file, Content replaces
    /// the other three by text made from the saved store or by an oversized one, and plain strings
    /// are written as they are.
    /// </summary>
    private const string Missing = "<missing>", Good = "<the store as saved>", Cut = "<cut short>", Huge = "<over 1 MB>";

    // What is on disk before (the store, its .bak) and whether the profile comes back or a new one starts.
    public static TheoryData<string, string, bool> StoreDamage() => new()
    {
        { "", "", true },
        { Cut, Cut, true },
        { "\u0000\u0001garbage", "{ not json", true },
        { Huge, Huge, true },
        { "[1,2,3]", Missing, true },
        { Missing, "garbage", true },
        { "garbage", Good, true },
        { "{}", Missing, false },
        { "{}", "{}", false },
        { Missing, Missing, false },
    };

    /// <summary>
    /// The oversized text is well-formed JSON, so its size is what has to mark it as damaged; an
    /// empty object, also well-formed, counts as cleared.
    /// </summary>
    private string Content(string what, string saved) => what switch
    {
        Good => saved,
        Cut => saved[..(saved.Length / 2)],
        Huge => "{\"strings\":{\"x\":\"" + new string('a', 1_100_000) + "\"}}",
        _ => what,
    };

    /// <summary>
    /// A file that is there but cannot be read as a store brings the profile back, even when its
    /// partner is missing. When both are only absent or an empty object, a new profile starts and
    /// the old progress is set aside in a progress-* file.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreDamage))]
    public void A_damaged_store_brings_back_the_newest_backup_and_a_cleared_one_keeps_it_within_reach(string prefs, string bak, bool restored)
    {
        PlayedProfile();
        string saved = File.ReadAllText(PrefsFile);
        foreach (var (file, what) in new[] { (PrefsFile, prefs), (PrefsFile + ".bak", bak) })
        {
            if (what == Missing) File.Delete(file);
            else File.WriteAllText(file, Content(what, saved));
        }
        ProfileStore.Open(DataDir);
        if (restored)
        {
            AssertPlayedProfile();
            Assert.Empty(Directory.GetFiles(Path.Combine(DataDir, "backups"), "progress-*.json"));
        }
        else
        {
            Assert.Equal(GoogleManager.DefaultProfileText, SaveInfo.CloudProfileText());
            string kept = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "backups"), "progress-*.json"));
            Assert.Contains(Debug.Recent, l => l.Contains("new profile starts") && l.Contains(kept));
            // Matches later, every rolling backup holds the new profile; the old one is still there.
            for (int lives = 4; lives >= 0; lives--)
            {
                // Five different profiles, lives 4 down to 0, fill the five numbered backups; the
                // default has 5 lives, so each one is a change.
                SaveInfo.saveLifeCount(lives);
                ProfileTransfer.RotateBackups(DataDir);
            }
            Assert.Null(ProfileTransfer.Import(kept));
            AssertPlayedProfile();
        }
        // Either way the next start is quiet and the same.
        PlayerPrefs.Save();
        string after = SaveInfo.CloudProfileText();
        SecurePrefs.UninstallKeys();
        ProfileStore.Open(DataDir);
        Assert.Equal(after, SaveInfo.CloudProfileText());
    }

    [Fact]
    public void The_rolling_backups_never_push_out_the_last_profile_with_progress()
    {
        PlayedProfile();
        ProfileStore.Open(DataDir);
        // A reset to a new profile, then five changes of it.
        new ProfileValues(SaveInfo.DefaultPlayerName, ",2,5,8,", 5, 0, SaveInfo.PlayStateFinished, 1, 0) { Friendly = (0, 0) }.Store();
        // Lives 5 is the reset profile itself, so the loop backs up five different ones and the
        // played profile leaves the numbered files.
        for (int lives = 5; lives >= 1; lives--)
        {
            SaveInfo.saveLifeCount(lives);
            ProfileTransfer.RotateBackups(DataDir);
        }
        string kept = Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "backups"), "progress-*.json"));
        Assert.Null(ProfileTransfer.Import(kept));
        AssertPlayedProfile();
    }

    [Fact]
    public void An_edited_backup_is_not_brought_in_by_deleting_the_keys_and_with_no_good_backup_the_defaults_apply()
    {
        PlayedProfile();
        // The newest backup edited to a million lives, its checksum made to match.
        string newest = ProfileTransfer.BackupPath(DataDir, 1);
        var o = JsonNode.Parse(File.ReadAllText(newest))!.AsObject();
        o["profile"]!["lives"] = 1_000_000;
        // With a matching checksum, only the check on the lives value can refuse this file.
        o["checksum"] = ProfileTransfer.Checksum(o["profile"]!.AsObject());
        // The good backup goes to slot 2 before slot 1 is overwritten, because Open tries slot 1
        // first.
        File.Copy(newest, ProfileTransfer.BackupPath(DataDir, 2));
        File.WriteAllText(newest, o.ToJsonString());
        File.Delete(KeysFile);
        ProfileStore.Open(DataDir);
        AssertPlayedProfile(); // from profile-2, the older good one
        Assert.Contains(Debug.Recent, l => l.Contains("profile-1.json not used") && l.Contains("lives"));

        SecurePrefs.UninstallKeys();
        File.Delete(KeysFile);
        // Neither the old keys nor a usable backup is left now, so the only way on is the
        // defaults.
        foreach (var f in Directory.GetFiles(Path.Combine(DataDir, "backups"))) File.WriteAllText(f, "{}");
        ProfileStore.Open(DataDir);
        Assert.Equal(GoogleManager.DefaultProfileText, SaveInfo.CloudProfileText());
        Assert.Contains(Debug.Recent, l => l.Contains("starts anew"));
    }

    /// <summary>
    /// Being denied access says nothing about the content of the keys file, so Open passes the
    /// exception on and must not move files or make new keys. The reader is a static delegate: the
    /// finally puts it back, or later tests would fail on it.
    /// </summary>
    [Fact]
    public void A_keys_file_that_may_not_be_read_leaves_everything_as_it_was()
    {
        PlayedProfile();
        string prefs = File.ReadAllText(PrefsFile), keys = File.ReadAllText(KeysFile);
        var read = ProfileKeys.ReadFile;
        ProfileKeys.ReadFile = p => throw new UnauthorizedAccessException("denied");
        try { Assert.Throws<UnauthorizedAccessException>(() => ProfileStore.Open(DataDir)); }
        finally { ProfileKeys.ReadFile = read; }
        Assert.Equal(prefs, File.ReadAllText(PrefsFile));
        Assert.Equal(keys, File.ReadAllText(KeysFile));
        Assert.Empty(Directory.GetFiles(DataDir, "*.broken-*"));
    }

    [Theory]
    [InlineData("Life Count", "\"x\"")]
    [InlineData("Life Count_used_key", "\"x\"")]
    [InlineData("Point", "1.5")]
    public void One_wrong_typed_profile_entry_is_restored_alone(string key, string json)
    {
        PlayedProfile();
        ProfileStore.Open(DataDir);
        SaveInfo.saveWinCount(3); // newer than the backups: must survive the repair
        PlayerPrefs.Save();
        PlayerPrefs.Save();
        SecurePrefs.UninstallKeys();
        var o = JsonNode.Parse(File.ReadAllText(PrefsFile))!.AsObject();
        o["ints"]![key] = JsonNode.Parse(json);
        File.WriteAllText(PrefsFile, o.ToJsonString());
        ProfileStore.Open(DataDir);
        // Wins read 3, while the backup holds 0: taking the whole backup would give 2#1#0#340, so
        // this text shows that just the damaged entry was replaced.
        Assert.Equal("2#1#3#340#,2,5,8,17,", SaveInfo.CloudProfileText());

        // Without the store's own backup, the profile backups hold the entry.
        SecurePrefs.UninstallKeys();
        File.Delete(PrefsFile + ".bak");
        File.WriteAllText(PrefsFile, o.ToJsonString());
        ProfileStore.Open(DataDir);
        Assert.Equal("2#1#3#340#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Contains(Debug.Recent, l => l.Contains("restored from") && l.Contains("profile-1.json"));
    }
}
