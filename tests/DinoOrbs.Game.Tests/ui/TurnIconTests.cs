using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>A unit's move and attack icons tell what it may still do, at full colour only in its owner's turn.</summary>
[Collection("Profile")]
public class TurnIconTests : UiTestBase
{
    private static (bool Move, bool Attack, bool Dimmed) Icons(DinoController d)
    {
        var panel = d.HpPanel!.GetComponent<HPHeartPanel>()!;
        return (panel.CountShown("MoveIcon") > 0, panel.CountShown("AttackIcon") > 0, panel.TurnIconsDimmed);
    }

    [Fact]
    public void A_fresh_dino_shows_no_move_and_the_other_sides_icons_are_dimmed_outside_its_turn()
    {
        OpenMatch(",2,", level: 3);
        ChooseAndStart(2);
        // Units come from the pool with both icons on: a placed one still may not move.
        var theirs = Put(8, 10, EPlayer.Player2);
        Settle();
        theirs.Unfreeze();
        H.Click((RectTransform)Slot(1).transform);
        TapCell(2);
        Settle();
        var mine = FC.DinoAt(2)!;
        Assert.False(mine.AllowedMoveThisTurn);
        Assert.Equal((false, true, false), Icons(mine));
        Assert.Equal((true, true, true), Icons(theirs)); // the computer's, during this player's move

        // In the computer's move its icons are bright and this player's dimmed.
        GC.NpcTurnOverride = () => Hold();
        ClickEndTurn();
        Assert.True(H.RunUntil(() => !GC.IsPlayerMove, 60 * 5));
        H.Step(2);
        Assert.True(Icons(mine).Dimmed);
        Assert.False(Icons(theirs).Dimmed);
        AssertNoErrors();
    }

    private void ClickEndTurn() => H.Click((RectTransform)GameObject.Find("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton")!.transform);

    private System.Collections.IEnumerator Hold()
    {
        while (true) yield return null;
    }
}
