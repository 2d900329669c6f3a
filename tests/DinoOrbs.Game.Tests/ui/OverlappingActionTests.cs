using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>
/// Orders given while one of the player's own actions still runs: the running action finishes,
/// the animation gate comes back to 0 and the match goes on.
/// </summary>
public class OverlappingActionTests : UiTestBase
{
    private const int RedTirano = 0;    // red 3/3/3
    private const int YellowAnkylo = 8; // yellow 1/1/1
    // From the tap on cell 10 to the attacker standing there: icon 1 s, run, strike 1.5 s, walk in.
    private const int AttackFrames = 330;

    public static IEnumerable<object[]> Offsets() => Enumerable.Range(0, AttackFrames).Select(i => new object[] { i });

    /// <summary>Player's red dino on 8 facing the computer's red 9 and 11 and yellow 10; returns it selected-and-sent at 10.</summary>
    private DinoController AttackCellTen()
    {
        OpenMatch(",2,", level: 1);
        ChooseAndStart(2);
        var attacker = Put(RedTirano, 8, EPlayer.Player1);
        Put(RedTirano, 9, EPlayer.Player2);
        Put(YellowAnkylo, 10, EPlayer.Player2);
        Put(RedTirano, 11, EPlayer.Player2);
        Settle();
        attacker.Unfreeze();
        // The real computer plays the next turn, with energy to fill any creation cell it finds empty.
        GC.NpcTurnOverride = null;
        GC.ChangeEnergy(5, EPlayer.Player2);
        TapUnit(attacker);
        Assert.Equal(GameController.Mode.MovingDino, GC.CurrentMode);
        TapCell(10);
        Assert.Equal(1, GC.OngoingAnimationsCount);
        return attacker;
    }

    [Fact]
    public void The_table_covers_the_whole_attack()
    {
        var attacker = AttackCellTen();
        int frames = 0;
        while (GC.OngoingAnimationsCount != 0 && frames < 2 * AttackFrames) { H.Step(); frames++; }
        Assert.Same(attacker.gameObject, FC.FieldContent[10]);
        Assert.InRange(frames, AttackFrames - 60, AttackFrames - 1);
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void End_turn_at_any_moment_of_the_attack_waits_for_it(int offset)
    {
        var attacker = AttackCellTen();
        H.Step(offset);
        H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        Assert.False(GameObject.Find("EndTurn")!.GetComponent<EndTurn>()!.IsOn);

        Assert.True(H.RunUntil(() => Globals.TurnCount == 2 && GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 60),
            $"the player's next move never began (gate {GC.OngoingAnimationsCount}, attacker {attacker.CurrentState})");
        Assert.Same(attacker.gameObject, FC.FieldContent[10]);
        Assert.Same(Cell(10), attacker._cellController);
        Assert.Equal(Cell(10).transform.position, attacker.transform.position);
    }

    [Fact]
    public void A_walking_dino_takes_no_new_order_until_it_stands()
    {
        // Found by a long monkey run: the walker was chosen again mid-walk and sent to attack,
        // and its walk never gave back the gate.
        OpenMatch(",2,", level: 1);
        ChooseAndStart(2);
        var walker = Put(RedTirano, 4, EPlayer.Player1);
        var enemy = Put(YellowAnkylo, 8, EPlayer.Player2);
        Settle();
        walker.Unfreeze();
        TapUnit(walker);
        TapCell(6);
        Assert.Equal(DinoStateEnum.MovingOnTheField, walker.CurrentState);
        H.Step(40);
        Assert.Equal(DinoStateEnum.MovingOnTheField, walker.CurrentState);

        TapUnit(walker);
        Assert.False(FC.IsSelectedDino());
        TapCell(8);
        Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0, 60 * 10), $"gate held at {GC.OngoingAnimationsCount}");
        Assert.Same(walker.gameObject, FC.FieldContent[6]);
        Assert.Same(enemy.gameObject, FC.FieldContent[8]);
        Assert.Equal(0, walker.AttackCount);

        // Standing, it may strike as usual.
        TapUnit(walker);
        TapCell(8);
        Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0 && walker.AttackCount == 1, 60 * 15));
        Assert.Same(walker.gameObject, FC.FieldContent[8]);
    }
}
