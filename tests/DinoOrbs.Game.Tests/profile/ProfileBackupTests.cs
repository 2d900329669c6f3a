/*
 * Runs real scenes with ProfileBackups watching the host and checks that backup number 1 holds a
 * change soon after it is made. The constructor first puts the preferences in a file in the data
 * folder, then starts the watch. Each test plays or saves something, steps the host so the watcher
 * can write, and reads the file back through Newest.
 */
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
        // The starting cards are 2, 5 and 8; the first red one is card 2, so 5 and 8 remain.
        Assert.Equal(",5,8,", (string?)Newest()["cards"]);
    }

    [Fact]
    public void Refilled_lives_are_in_the_newest_backup_at_once()
    {
        // A one-second video ends within the 1.2 seconds run below, so the refill is due before
        // the backup is read.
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

    [Fact]
    public void A_backup_left_half_written_by_a_kill_is_cleared_away_and_one_being_written_is_not()
    {
        string dir = Path.Combine(DataDir, ProfileTransfer.BackupFolder);
        Directory.CreateDirectory(dir);
        string stale = Path.Combine(dir, ".profile-1.json.4242.tmp"), fresh = Path.Combine(dir, ".profile-1.json.4243.tmp");
        File.WriteAllText(stale, "{ half");
        // Age tells the two leftovers apart: five minutes old is cleared, just written is kept.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));
        File.WriteAllText(fresh, "{ being written");
        SaveInfo.savePoint(12);
        H.Step(2);
        Assert.Equal(12, (int)Newest()["points"]!);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }
}
