/*
 * Plays one level 1 match from the first turn to victory by touching cells and clicking buttons,
 * then checks the summary, the saved progress and the fresh match that follows. The player's unit
 * walks from cell 2 to cell 8 in steps of two, kills the computer's unit on cell 10 and strikes
 * the orb on cell 12. The steps build on each other: every one needs the board, turn count and
 * energy left by the one before.
 */
using System.Collections;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Match;

public class WholeMatchTests : MatchTestBase
{
    [Fact]
    public void A_whole_match_played_through_the_controllers()
    {
        StartMatch(level: 1, wins: 0, lives: 5, points: 0);
        DinoController? enemy = null;
        // Turn 1: the computer plays a yellow 1/1 beside its orb; later turns it passes.
        ScriptedComputerTurn(() => PlaceEnemy(d => enemy = d));
        RunTurnToPlayer();
        Assert.NotNull(enemy);
        // Level 1 grants 1 energy in turn 1 and the enemy unit uses it up.
        Assert.Equal(0, Npc.CurrentEnergy);
        Assert.Same(enemy!.gameObject, FC.FieldContent[10]);

        // The player places a red 1/1 on cell 2.
        GC._createDinoInfo = DinoLibrary.Dinos[2];
        GC.CurrentMode = GameController.Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        H.Step();
        TouchCell(2);
        Settle();
        var hero = FC.DinoAt(2)!;
        Assert.Equal(EPlayer.Player1, hero.Owner);

        // Replacing the script after turn 1 keeps the computer from placing again, so cell 10
        // holds the same enemy until the player reaches it.
        EmptyComputerTurns();
        EndTurnAndWait(2);
        Assert.False(enemy.FirstTurnCreateFlag); // revealed when its side's turn began
        SelectUnit(hero);
        TouchCell(4);
        Settle();

        EndTurnAndWait(3);
        SelectUnit(hero);
        TouchCell(6);
        Settle();

        EndTurnAndWait(4);
        SelectUnit(hero);
        TouchCell(8);
        Settle();
        Assert.Same(hero.gameObject, FC.FieldContent[8]);
        // Next to the enemy now: red strikes yellow, kills it and takes its cell, beside the enemy orb.
        SelectUnit(hero);
        // The walk to cell 8 spent the move of turn 4 but not the attack, so selecting the unit
        // again still marks the enemy's cell as a target.
        Assert.True(Cell(10).HasCursorObject());
        TouchCell(10);
        Assert.True(H.RunUntil(() => enemy.IsDestroyed, 60 * 10));
        Settle();
        Assert.Same(hero.gameObject, FC.FieldContent[10]);
        Assert.Equal(10, UI.getPlayerPoint());

        SelectUnit(hero);
        // No turn has ended since the kill: the unit took cell 10 and can strike again in turn 4,
        // now at the orb beside it.
        Assert.True(Cell(12).HasCursorObject());
        TouchCell(12);
        var scenes = new List<string>();
        // Subscribed before the summary appears, so the empty list further down shows that no
        // scene loads until the player continues.
        H.World.SceneLoaded += s => scenes.Add(s);
        Assert.True(H.RunUntil(() => Summary.Showing, 60 * 15));
        Assert.Contains("VICTORY!", Summary.Text);
        Assert.Contains("Points this match: +20   (kills +10 · victory +10)", Summary.Text);
        Assert.Contains("W 1 of 11 toward level 2", Summary.Text);
        Assert.Contains("Lives: 5", Summary.Text);
        Assert.Empty(scenes);
        ContinueAfterSummary();
        Assert.True(H.RunUntil(() => scenes.Count >= 2, 60 * 15));
        Assert.Equal(new[] { SceneNames.Dummy, SceneNames.Play }, scenes);
        Assert.Equal((1, 5, 1, 20, "FINISHED"), (SaveInfo.getSavedWinCount(), SaveInfo.getSavedLifeCount(),
            SaveInfo.getSavedLevelCount(), SaveInfo.getSavedPoint(), SaveInfo.getSavedPlayState()));
        Assert.Equal(1, MatchStats.Wins);

        // The next match starts fresh.
        H.Step(2);
        // The scene was loaded anew, so Bind has to run before GC is read again.
        Bind();
        Assert.Equal(0, Globals.TurnCount);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        Assert.Equal("W.1", GameObject.Find("PlayCardUI/PointPanel/WinText")!.GetComponent<Text>()!.text);
    }

    private void EndTurnAndWait(int turn)
    {
        var button = GameObject.Find("EndTurn")!.GetComponentInChildren<Button>()!;
        // The button slides in through its animator, so 20 frames pass before the click at its
        // position. The wait then covers both the computer's part and the closing of the banner,
        // up to 600 frames.
        H.Step(20);
        H.Click((RectTransform)button.transform);
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 10));
        Assert.Equal(turn, Globals.TurnCount);
    }

    /// <summary>
    /// Puts the enemy straight on cell 10 instead of choosing card and cell from the deck and the
    /// free cells, because the rest of the match relies on that position and on the yellow card.
    /// </summary>
    private IEnumerator PlaceEnemy(Action<DinoController> done)
    {
        var unit = GC.CloneNpcDeckDino(EPlayer.Player2, DinoLibrary.Dinos[8])!;
        Cell(10).PlaceDino(unit);
        Npc._dinosOnField.Add(unit);
        done(unit);
        yield return new WaitUntil(() => GC.OngoingAnimationsCount == 0);
    }
}
