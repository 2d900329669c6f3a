using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Collection;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

/// <summary>The newest backup follows the profile through what a player does, not only the start-up.</summary>
public class ProfileBackupTests : SceneTestBase
{
    public ProfileBackupTests()
    {
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(DataDir, ProfileStore.FileName));
        ProfileBackups.Watch(H.Host, DataDir);
    }

    private JsonNode Newest() => JsonNode.Parse(File.ReadAllText(ProfileTransfer.BackupPath(DataDir, 1)))!["profile"]!;

    [Fact]
    public void A_deleted_card_is_in_the_newest_backup_at_once()
    {
        Load(SceneNames.Manage);
        var m = Obj(CardManager.ObjectName).GetComponent<CardManager>()!;
        ClickOn(m.redCardsContent!.transform.Children.First().gameObject);
        ClickOn("DeleteCardButton");
        ClickOn("PopupOkButton");
        H.Step(2);
        Assert.Equal(",5,8,", (string?)Newest()["cards"]);
    }

    [Fact]
    public void Refilled_lives_are_in_the_newest_backup_at_once()
    {
        Video.Seconds = 1f;
        SaveInfo.saveLifeCount(0);
        Load(SceneNames.Title);
        H.RunUntil(() => Video.IsLoaded(), 60);
        Assert.Equal(0, (int)Newest()["lives"]!);
        ClickOn("StartButton");
        ClickOn("ConfirmButton");
        H.RunSeconds(1.2f);
        H.Step(2);
        Assert.Equal(Globals.DEFAULT_LIFE_COUNTS, (int)Newest()["lives"]!);
    }
}
