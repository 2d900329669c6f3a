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
        Assert.Equal("2#1#0#340#,2,5,8,17,", SaveInfo.CloudProfileText());
        Assert.Equal((4, 6), (FriendlyRecord.Wins, FriendlyRecord.Losses));
    }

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

    [Fact]
    public void An_edited_backup_is_not_brought_in_by_deleting_the_keys_and_with_no_good_backup_the_defaults_apply()
    {
        PlayedProfile();
        // The newest backup edited to a million lives, its checksum made to match.
        string newest = ProfileTransfer.BackupPath(DataDir, 1);
        var o = JsonNode.Parse(File.ReadAllText(newest))!.AsObject();
        o["profile"]!["lives"] = 1_000_000;
        o["checksum"] = ProfileTransfer.Checksum(o["profile"]!.AsObject());
        File.Copy(newest, ProfileTransfer.BackupPath(DataDir, 2));
        File.WriteAllText(newest, o.ToJsonString());
        File.Delete(KeysFile);
        ProfileStore.Open(DataDir);
        AssertPlayedProfile(); // from profile-2, the older good one
        Assert.Contains(Debug.Recent, l => l.Contains("profile-1.json not used") && l.Contains("lives"));

        SecurePrefs.UninstallKeys();
        File.Delete(KeysFile);
        foreach (var f in Directory.GetFiles(Path.Combine(DataDir, "backups"))) File.WriteAllText(f, "{}");
        ProfileStore.Open(DataDir);
        Assert.Equal(GoogleManager.DefaultProfileText, SaveInfo.CloudProfileText());
        Assert.Contains(Debug.Recent, l => l.Contains("starts anew"));
    }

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
