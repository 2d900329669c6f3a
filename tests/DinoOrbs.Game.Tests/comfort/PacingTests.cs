/*
 * Checks what clicks and Space do while the player has to wait: during the turn banner, the
 * computer's move and a dino's walk. During the banner they do nothing; in the other two they
 * raise Time.timeScale until the wait is over and have no other effect. Each test acts during the
 * wait, checks that no turn ended and nothing was selected, then lets it finish and checks that
 * normal play and speed are back.
 */
using System.Collections;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>What a click or Space does while the player only watches: the banner, the computer's move, a walk.</summary>
public class PacingTests : ComfortTestBase
{
    private Button EndTurnButton => GameObject.Find("EndTurnButton")!.GetComponent<Button>()!;
    private MessageController Banner => GameObject.Find("MessageController")!.GetComponent<MessageController>()!;

    private void ClickEndTurn() => H.Click((RectTransform)EndTurnButton.transform);

    private void ClickUnit(DinoController d) => H.ClickWorld(d.transform.position + new Vector3(0, 6, 0));

    [Fact]
    public void During_the_your_turn_banner_end_turn_space_and_selection_wait_until_it_has_grown()
    {
        StartMatch();
        EmptyComputerTurns();
        var mine = Put(2, 2, EPlayer.Player1);
        Settle();
        // Started directly so that the test can stop at the first frame of the player's move,
        // while the banner is still growing.
        GC.StartCoroutine(GC.NextTurn());
        Assert.True(H.RunUntil(() => GC.IsPlayerMove, 60 * 10));
        Assert.True(Banner.IsActive);
        H.World.UI.Layout();
        Assert.False(EndTurnButton.interactable); // looks disabled, so it is

        ClickEndTurn();
        H.PressKey(KeyCode.Space);
        ClickUnit(mine);
        Assert.True(Banner.IsActive, "the clicks should not have ended the banner here");
        Assert.Equal(1, Globals.TurnCount);
        Assert.True(GC.IsPlayerMove);
        Assert.False(FC.IsSelectedDino());

        Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0, 60 * 5));
        H.Step();
        Assert.True(EndTurnButton.interactable);
        // The same clicks now work, which shows that the banner held them back and that they were
        // not simply aimed wrong.
        ClickUnit(mine);
        Assert.True(FC.IsSelectedDino());
        ClickEndTurn();
        Assert.Equal(2, Globals.TurnCount);
        AssertNoErrors();
    }

    [Fact]
    public void A_click_or_space_in_the_computers_move_only_speeds_it_up_until_it_ends()
    {
        StartMatch();
        bool slowTurnDone = false;
        // The computer's turn becomes a wait of six game seconds, long enough for the test to act
        // in the middle of it.
        ScriptedComputerTurn(() => Slow(() => slowTurnDone = true));
        var mine = Put(2, 2, EPlayer.Player1);
        Settle();
        RunTurnToPlayer(); // turn 1: the scripted wait plays at normal speed
        Assert.True(slowTurnDone);
        // The script also ran in turn 1, so the flag is cleared to let it prove that the second,
        // hurried turn was played to its end.
        slowTurnDone = false;

        ClickEndTurn();
        H.Step(3);
        Assert.False(GC.IsPlayerMove);
        Assert.Equal(1f, Time.timeScale);

        H.PressKey(KeyCode.Space);
        H.Step();
        // The computer's move is hurried to the fastest of the computer's speeds; a walk of the
        // player's own dino uses GameSpeeds instead.
        Assert.Equal(GameSettings.ComputerSpeeds.Max(), Time.timeScale);
        Assert.Equal(2, Globals.TurnCount); // Space did not end another turn
        ClickUnit(mine);
        Assert.False(FC.IsSelectedDino());

        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 30));
        H.Step();
        Assert.True(slowTurnDone);
        Assert.Equal(1f, Time.timeScale); // back to the settings' speed for the player's move
        Assert.Equal(2, Globals.TurnCount);
        AssertNoErrors();
    }

    [Fact]
    public void A_click_during_a_walk_of_ones_own_dino_hurries_the_walk_and_selects_nothing()
    {
        StartMatch();
        EmptyComputerTurns();
        var mine = Put(2, 2, EPlayer.Player1);
        var other = Put(5, 3, EPlayer.Player1);
        Settle();
        RunTurnToPlayer();
        ClickUnit(mine);
        Assert.True(FC.IsSelectedDino());
        H.ClickWorld(Cell(4).transform.position + new Vector3(0, 1, 0)); // walk ahead
        // The walk must be under way, or the next click would be an ordinary selection.
        Assert.True(GC.OngoingAnimationsCount > 0);

        ClickUnit(other);
        H.Step();
        Assert.False(FC.IsSelectedDino());
        Assert.Equal(GameSettings.GameSpeeds.Max(), Time.timeScale);
        Settle();
        H.Step();
        Assert.Equal(1f, Time.timeScale);
        // Hurrying does not cut the walk short: the same dino arrives on the cell it was sent to.
        Assert.Same(mine, FC.DinoAt(4));
        AssertNoErrors();
    }

    private static IEnumerator Slow(Action done)
    {
        // WaitForSeconds counts scaled time, so a higher timeScale shortens the wait: at 2 it
        // lasts three real seconds.
        yield return new WaitForSeconds(6f);
        done();
    }
}
