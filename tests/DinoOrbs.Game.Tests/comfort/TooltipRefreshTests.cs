/*
 * Rests the pointer on a unit in a running match and reads the tooltip while that unit is killed,
 * wounded or covered by the end banner. The tests empty the computer's turns and run to the
 * player's turn first, so nothing but the staged blow changes the board. In the two attack tests
 * the pointer is placed once and not moved again, so a new text can come only from the tooltip
 * refreshing itself.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The tooltip under a still pointer follows what changes beneath it, and steps aside for banners.</summary>
public class TooltipRefreshTests : ComfortTestBase
{
    /// <summary>
    /// Settles before unfreezing, so the unit is at rest on its cell and free to act when the test
    /// goes on.
    /// </summary>
    private DinoController Ready(int row, int cell, EPlayer owner, int life = -1)
    {
        var d = Put(row, cell, owner, life);
        Settle();
        d.Unfreeze();
        return d;
    }

    [Fact]
    public void A_unit_killed_under_the_pointer_gives_way_to_what_stands_there_now()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var attacker = Ready(0, 4, EPlayer.Player1);            // red Tiranos
        var victim = Ready(8, 5, EPlayer.Player2, life: 1);     // yellow Ankylos
        Hover(victim.gameObject);
        Assert.StartsWith("Ankylos · computer's", Layer.Tooltip.BodyText);

        attacker.StartCoroutine(attacker.Attack(Cell(5)));
        Assert.True(H.RunUntil(() => victim.IsDying, 60 * 10));
        var seen = new List<string>();
        // The victim is already dying here, so no frame collected may still name it. The frame cap
        // ends the loop if it is never destroyed.
        while (!victim.IsDestroyed && H.World.Clock.FrameCount < 100000)
        {
            H.Step();
            seen.Add(Layer.Tooltip.BodyText);
        }
        Assert.DoesNotContain(seen, b => b.StartsWith("Ankylos", StringComparison.Ordinal));
        Settle();
        // The attacker walks onto the cell of the unit it killed, so it is now what lies under the
        // pointer.
        Assert.StartsWith("Tiranos · yours", Layer.Tooltip.BodyText);
        AssertNoErrors();
    }

    [Fact]
    public void A_unit_struck_under_the_pointer_shows_its_new_life()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var attacker = Ready(0, 4, EPlayer.Player1);
        var victim = Ready(8, 5, EPlayer.Player2, life: 30);
        Hover(victim.gameObject);
        Assert.Contains("life 30/30", Layer.Tooltip.BodyText);

        attacker.StartCoroutine(attacker.Attack(Cell(5)));
        Settle();
        Assert.False(victim.IsDying);
        Assert.StartsWith("Ankylos · computer's", Layer.Tooltip.BodyText);
        Assert.Contains($"life {victim.GetDinoInfo().Life}/", Layer.Tooltip.BodyText);
        // Without this the check above would also pass if the blow had done nothing and the text
        // still read 30.
        Assert.True(victim.GetDinoInfo().Life < 30);
        AssertNoErrors();
    }

    [Fact]
    public void No_tooltip_over_the_victory_banner()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var mine = Ready(0, 4, EPlayer.Player1);
        Hover(mine.transform.position + new Vector3(0, 6, 0));
        Assert.True(Layer.Tooltip.Shown);
        FC.OrbAt(12)!.BringDamage(1000);
        Assert.True(H.RunUntil(() => MatchEvents.BannerShowing, 60 * 10));
        H.Step(30);
        // The same spot brought up a tooltip before the blow, so its absence now is due to the
        // banner and not to a missed hover.
        Hover(mine.transform.position + new Vector3(0, 6, 0));
        Assert.False(Layer.Tooltip.Shown);
    }
}
