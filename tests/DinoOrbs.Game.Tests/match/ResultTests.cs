/*
 * Checks what the end of a match does to the stored profile, the labels, the summary and the next
 * scene. Some tests call processGameResult directly, while the banner test destroys an orb and
 * lets the whole sequence run. In both cases the result is stored first, the summary then holds
 * the scene change, and CONTINUE or the countdown releases it. Starting values go in through
 * StartMatch, which writes the profile before it loads the scene.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Match;

public class ResultTests : MatchTestBase
{
    /// <summary>
    /// A win adds one, and the eleventh resets wins to 0 and raises the level, up to
    /// MAX_LEVEL_COUNT: 10 wins at level 1 become 0 wins at level 2. A loss takes one win and one
    /// life, neither going below 0, and no lives left leads to Title. A draw changes none of the
    /// three.
    /// </summary>
    [Theory]
    // loser, wins, lives, level -> wins, lives, level, next scene
    [InlineData(EPlayer.Player2, 9, 3, 1, 10, 3, 1, "Dummy")]
    [InlineData(EPlayer.Player2, 10, 3, 1, 0, 3, 2, "Dummy")]
    [InlineData(EPlayer.Player2, 10, 2, 12, 0, 2, 13, "Dummy")]
    [InlineData(EPlayer.Player2, 10, 2, Globals.MAX_LEVEL_COUNT, 0, 2, Globals.MAX_LEVEL_COUNT, "Dummy")]
    [InlineData(EPlayer.Player1, 0, 1, 1, 0, 0, 1, "Title")]
    [InlineData(EPlayer.Player1, 4, 3, 5, 3, 2, 5, "Dummy")]
    [InlineData(EPlayer.Player1, 0, 0, 1, 0, 0, 1, "Title")]
    [InlineData(EPlayer.None, 4, 3, 5, 4, 3, 5, "Dummy")]
    public void The_result_changes_wins_lives_and_level_then_picks_the_scene(
        EPlayer loser, int wins, int lives, int level, int wantWins, int wantLives, int wantLevel, string wantScene)
    {
        StartMatch(level: level, wins: wins, lives: lives, points: 70);
        // Set to playing first, so that reading FINISHED below proves the result wrote it.
        SaveInfo.savePlayState(SaveInfo.PlayStatePlaying);
        GC.processGameResult(loser);
        Assert.Equal((wantWins, wantLives, wantLevel, 70, "FINISHED"), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(),
            SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint(), SaveInfo.getSavedPlayState()));
        Assert.Equal("W." + wantWins, GameObject.Find("PlayCardUI/PointPanel/WinText")!.GetComponent<Text>()!.text);
        Assert.Equal("Lv." + wantLevel, GameObject.Find("PlayCardUI/PointPanel/LevelText")!.GetComponent<Text>()!.text);
        Assert.Equal(1, MatchStats.MatchesFinished);
        Assert.Equal(loser == EPlayer.None ? 1 : 0, MatchStats.Draws);
        // The summary comes first; its CONTINUE goes on to the scene the result picked.
        Assert.True(Summary.Showing);
        // The result has picked a scene but must not request it until the summary is left.
        Assert.Null(H.World.PendingScene);
        Assert.Contains($"W {wantWins} of 11", Summary.Text);
        Assert.Contains(wantLives > 0 ? $"Lives: {wantLives}" : "No lives left", Summary.Text);
        // At the level cap an eleventh win resets the wins without raising the level, so no
        // level-up is announced.
        Assert.Equal(wantLevel > level, Summary.Text.Contains("LEVEL UP!"));
        // No frame has been stepped since the summary appeared, so the layout is run by hand
        // before the click.
        H.World.UI.Layout();
        Summary.ContinueButton.SimulateClick();
        Assert.Equal(wantScene, H.World.PendingScene);

        // A second report of the same match changes nothing.
        GC.processGameResult(loser);
        Assert.Equal(wantWins, SaveInfo.getSavedWinCount());
        Assert.Equal(wantLives, SaveInfo.getSavedLifeCount());
        Assert.True(MatchStats.MatchesFinished <= 1);
    }

    [Fact]
    public void The_summary_goes_on_by_itself_and_waits_while_the_pointer_rests_on_it()
    {
        StartMatch(wins: 2, lives: 3);
        GC.processGameResult(EPlayer.Player2);
        Assert.True(Summary.Showing);
        Assert.Contains("Next match in 6 s", GameObject.Find("MatchSummaryUI/SummaryBox/" + MatchSummary.CountdownName)!.GetComponent<Text>()!.text);

        // Reading it: the pointer on the box holds the count however long it stays.
        H.World.UI.Layout();
        var box = (RectTransform)GameObject.Find("MatchSummaryUI/SummaryBox")!.transform;
        // A quarter of the box height from its centre, so the pointer is still inside the box.
        H.MoveMouse(box.ScreenRect.center + new Vector2(0, -box.ScreenRect.height / 4));
        H.RunSeconds(MatchSummary.AutoContinueSeconds * 3);
        Assert.True(Summary.Paused);
        Assert.True(Summary.Showing);
        Assert.Null(H.World.PendingScene);

        // Away from it the count runs out and the next match loads, as the match always did.
        H.MoveMouse(new Vector2(5, 5));
        // One second short of the full count. Had the time under the pointer been counted, the
        // summary would already be gone.
        H.RunSeconds(MatchSummary.AutoContinueSeconds - 1);
        Assert.True(Summary.Showing);
        Assert.True(H.RunUntil(() => H.World.ActiveSceneName != SceneNames.Play, 60 * 2));
    }

    [Fact]
    public void Keyboard_focus_on_the_summary_holds_its_count_too()
    {
        StartMatch(wins: 2, lives: 3);
        GC.processGameResult(EPlayer.Player2);
        Assert.True(Summary.Showing);
        H.World.UI.Layout();
        H.PressKey(KeyCode.Tab); // the focus ring goes to CONTINUE
        H.RunSeconds(MatchSummary.AutoContinueSeconds * 2);
        Assert.True(Summary.Paused);
        Assert.True(Summary.Showing);
        Assert.Null(H.World.PendingScene);
    }

    [Fact]
    public void An_older_recording_replays_with_the_summary_waiting_for_continue()
    {
        StartMatch(lives: 3);
        // One below the first format with the automatic countdown, so the match behaves as it did
        // for recordings without it.
        H.World.InputFormat = MatchSummary.AutoContinueSinceFormat - 1;
        GC.processGameResult(EPlayer.Player1);
        H.RunSeconds(MatchSummary.AutoContinueSeconds * 3);
        Assert.True(Summary.Showing);
        // Null means that no count is running, unlike a paused one, so the summary waits for the
        // click however long that takes.
        Assert.Null(Summary.SecondsLeft);
        ContinueAfterSummary();
        Assert.True(H.RunUntil(() => H.World.ActiveSceneName != SceneNames.Play, 60 * 2));
    }

    [Theory]
    [InlineData(EPlayer.Player2, 5, 5, "VictoryMessage")]
    [InlineData(EPlayer.Player1, 3, 4, "LossMessage")]
    public void The_result_is_stored_as_its_banner_appears(EPlayer orbOwner, int wantWins, int wantLives, string banner)
    {
        // A kill during the banner used to leave "PLAYING" behind: the next start took a life for it.
        StartMatch(wins: 4, lives: 5, points: 0);
        SaveInfo.savePlayState(SaveInfo.PlayStatePlaying);
        // 99 damage is far above the orb's health, so one hit ends the match through the normal
        // sequence instead of a direct call to processGameResult.
        FC.OrbAt(orbOwner == EPlayer.Player1 ? 0 : 12)!.BringDamage(99);
        var message = GameObject.Find(Constants.StringLiterals.MessageController)!.GetComponent<MessageController>()!;
        Assert.True(H.RunUntil(() => message.IsActive, 60 * 5));
        Assert.Equal(banner, message.CurrentSprite!.name);
        // One frame after the banner shows, the result must be in the profile.
        H.Step();
        Assert.Equal((wantWins, wantLives, "FINISHED"), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(), SaveInfo.getSavedPlayState()));
        // Not dirty means the values have been written out, not just changed in memory, so a kill
        // at this point loses nothing.
        Assert.False(PlayerPrefs.Store.Dirty);
        Assert.Equal(SceneNames.Play, H.World.ActiveSceneName);

        // The end of the sequence finds the result stored and only moves on, after the summary.
        ContinueAfterSummary();
        Assert.True(H.RunUntil(() => H.World.ActiveSceneName != SceneNames.Play, 60 * 10));
        // Unchanged from the values seen during the banner: the end of the sequence must not count
        // the win or the loss again.
        Assert.Equal((wantWins, wantLives), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount()));
        Assert.Equal(1, MatchStats.MatchesFinished);
        // The sound follows the owner of the lost orb: Player1 losing theirs plays the defeat
        // sound, and the winning sound must be absent.
        var (heard, unheard) = orbOwner == EPlayer.Player1 ? ("defeatSound", "winSound") : ("winSound", "defeatSound");
        Assert.Contains(heard, H.World.Audio.History);
        Assert.DoesNotContain(unheard, H.World.Audio.History);
    }

    [Fact]
    public void Levels_past_the_table_play_on_its_last_row_and_show_the_real_number()
    {
        // The orb health, energy and deck costs checked below come from the table's last row,
        // while the label and getLevelPoint keep 14.
        StartMatch(level: 14);
        Assert.Equal(5, FC.OrbAt(0)!.GetHealth());
        Assert.Equal(5, FC.OrbAt(12)!.healthPoint);
        Assert.Equal("Lv.14", GameObject.Find("PlayCardUI/PointPanel/LevelText")!.GetComponent<Text>()!.text);
        Assert.Equal(14, UI.getLevelPoint());
        // With the computer passing, its cards cannot affect the energy and the deck read below.
        EmptyComputerTurns();
        RunTurnToPlayer();
        Assert.Equal(5, GC.GetPlayerEnergy(EPlayer.Player1));
        Assert.All(Npc._dinosInDeck, d => Assert.True(d.GetDinoInfo().Energy <= 5));
    }

    [Fact]
    public void Points_at_the_top_stay_there_through_kills_and_a_win()
    {
        // Starts 5 below the maximum, so adding 6 would overflow by one and wrap to a negative
        // number if the sum were not capped.
        StartMatch(points: int.MaxValue - 5);
        GC.addPlayerPoint(6);
        // Adding the largest amount to a full total is the extreme case, and it must stay at the
        // maximum too.
        GC.addPlayerPoint(int.MaxValue);
        Assert.Equal(int.MaxValue, UI.getPlayerPoint());
        GC.processGameResult(EPlayer.Player2);
        Assert.Equal(int.MaxValue, SaveInfo.getSavedPoint());
    }

    [Fact]
    public void Unreadable_point_labels_fall_back_to_the_stored_profile()
    {
        StartMatch(level: 3, wins: 2, lives: 4, points: 30);
        // The labels are read back as numbers; one has its digits removed and the other holds a
        // word, so neither can be parsed.
        GameObject.Find("PlayCardUI/PointPanel/WinText")!.GetComponent<Text>()!.text = "W.";
        GameObject.Find("PlayCardUI/PointPanel/PointText")!.GetComponent<Text>()!.text = "lots";
        Assert.Equal(2, UI.getWinPoint());
        Assert.Equal(30, UI.getPlayerPoint());
        GC.processGameResult(EPlayer.Player2);
        // The win is added to the stored 2, giving 3, and the 30 points survive. A fallback to
        // zero would have wiped the player's progress here.
        Assert.Equal((3, 4, 3, 30), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(), SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint()));
    }
}
