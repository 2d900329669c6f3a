using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game;

namespace DinoOrbs.Game.Tests.Profile;

[Collection("Profile")]
public class ProfileTransferTests : ProfileTestBase
{
    private string File(string name) => Path.Combine(DataDir, name);

    [Fact]
    public void An_exported_profile_imports_on_another_store_with_every_entry()
    {
        InstallTestKeys();
        SaveInfo.saveLifeCount(3);
        SaveInfo.savePoint(9999);
        SaveInfo.addDIno(17);
        SaveInfo.savePlayerName("Rex \"first\"");
        ProfileTransfer.Export(File("p.json"));

        PlayerPrefs.Store = new PreferenceStore();
        SecurePrefs.InstallKeys("zzzzzzzzzzzzzzzzzzzz", new[] { "11111111", "22222222", "33333333", "44444444", "55555555" });
        Assert.Null(ProfileTransfer.Import(File("p.json")));
        Assert.Equal(3, SaveInfo.getSavedLifeCount());
        Assert.Equal(9999, SaveInfo.getSavedPoint());
        Assert.Equal(",2,5,8,17,", SaveInfo.getSavedDinos());
        Assert.Equal("Rex \"first\"", SaveInfo.getSavedPlayerName());
    }

    public static TheoryData<string, Func<JsonObject, JsonObject>, string> Broken() => new()
    {
        { "edited value", o => { o["profile"]!["lives"] = 99; return o; }, "checksum" },
        { "not a profile", o => { o["format"] = "x"; return o; }, "not a Dino Orbs profile" },
        { "bad card list, resigned", o => Resign(o, "cards", ",2,500,"), "card list" },
        { "negative lives, resigned", o => Resign(o, "lives", -1), "lives" },
        { "unknown state, resigned", o => Resign(o, "playState", "PAUSED"), "play state" },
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
        SaveInfo.saveLifeCount(4);
        var json = ProfileTransfer.Snapshot();
        System.IO.File.WriteAllText(File("p.json"), damage(json).ToJsonString());
        var error = ProfileTransfer.Import(File("p.json"));
        Assert.NotNull(error);
        Assert.Contains(reason, error);
        Assert.Equal(4, SaveInfo.getSavedLifeCount());
    }

    [Fact]
    public void Garbage_and_missing_files_are_refused_with_a_reason()
    {
        InstallTestKeys();
        System.IO.File.WriteAllText(File("g.json"), "\u0000garbage");
        Assert.NotNull(ProfileTransfer.Import(File("g.json")));
        Assert.NotNull(ProfileTransfer.Import(File("none.json")));
    }

    [Fact]
    public void Backups_keep_the_last_five_different_profiles_newest_first()
    {
        InstallTestKeys();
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
