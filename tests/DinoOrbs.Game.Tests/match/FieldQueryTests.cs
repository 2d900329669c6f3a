/*
 * Checks the board queries of the field controller in a running match, comparing the cells they
 * return by number and by order. The constructor starts the match, and xUnit builds a new instance
 * for each test, so units placed in one test are gone in the next. Tests arrange units with Put
 * and then query FC directly, without playing a turn. Cell 0 holds Player1's orb with cells 1 to 3
 * beside it, and cell 12 holds Player2's with 9 to 11 beside it.
 */
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>The board queries on real units: rows 0 red 3/3, 3 blue 3/3, 6 yellow 3/3, 2 red 1/1.</summary>
public class FieldQueryTests : MatchTestBase
{
    /// <summary>
    /// Row indices into DinoLibrary.Dinos, passed to Put; reordering that table would change the
    /// units under test.
    /// </summary>
    private const int Red = 0, Blue = 3, Yellow = 6;

    public FieldQueryTests() => StartMatch(level: 9);

    /// <summary>
    /// Keeps the order of the list, so the assertions fail on a wrong order as well as on a wrong
    /// cell.
    /// </summary>
    private static int[] Ids(List<CellController> cells) => cells.Select(c => c.GonuPosNum).ToArray();

    [Fact]
    public void Creation_cells_are_the_empty_ones_beside_each_orb_in_list_order()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Ids(FC.GetCreationCells(EPlayer.Player1)));
        // None and Both get the same cells as Player2, so a caller cannot tell a wrong side from
        // the result.
        foreach (var side in new[] { EPlayer.Player2, EPlayer.None, EPlayer.Both })
            Assert.Equal(new[] { 9, 10, 11 }, Ids(FC.GetCreationCells(side)));
        Assert.Equal(new[] { 9, 10, 11 }, Ids(FC.GetCreatableCellsForNpcDino()));
        Put(Red, 1, EPlayer.Player1);
        Put(Red, 3, EPlayer.Player1);
        // Cells 1 and 3 are now occupied, which leaves 2 as the one free cell beside the orb at 0.
        Assert.Equal(new[] { 2 }, Ids(FC.GetCreationCells(EPlayer.Player1)));
        // Lists belong to the caller.
        var list = FC.GetCreationCells(EPlayer.Player1);
        list.Clear();
        // Cell 2 is still reported after the first list was emptied, so the query must not hand
        // out a list it keeps.
        Assert.Single(FC.GetCreationCells(EPlayer.Player1));
    }

    [Fact]
    public void Attack_and_threat_follow_the_class_cycle_and_keep_neighbour_order()
    {
        var red = Put(Red, 4, EPlayer.Player1);
        Put(Yellow, 6, EPlayer.Player2);   // red beats yellow
        Put(Blue, 5, EPlayer.Player2);     // blue beats red
        Put(Red, 7, EPlayer.Player2);      // same class: neither
        Put(Yellow, 2, EPlayer.Player1);   // own dino
        var c4 = Cell(4);

        Assert.Equal(new[] { 6 }, Ids(FC.GetAdjacentAttackbleCells(c4, EPlayer.Player1, 1)));
        Assert.Equal(new[] { 5 }, Ids(FC.GetAdjacentDefeatableCells(c4, EPlayer.Player1, 1)));
        Assert.Equal(new[] { 1, 3 }, Ids(FC.GetAdjacentEmptyCells(c4)));
        // The attackable cell 6 merged with the empty cells 1 and 3, still in neighbour order.
        Assert.Equal(new[] { 1, 3, 6 }, Ids(FC.GetAdjacentMoveAttackbleCells(c4, EPlayer.Player1, 1)));
        // A side that owns nothing sees every dino as an enemy.
        Assert.Equal(new[] { 2, 6 }, Ids(FC.GetAdjacentAttackbleCells(c4, EPlayer.None, 1)));
        // Red was just placed and not unfrozen, yet it can be selected; an enemy it beats stands
        // on cell 6.
        Assert.True(red.IsSelectable());

        // Orbs: the enemy's is always attackable, one's own never, and orbs never threaten.
        Assert.Equal(new[] { 0 }, Ids(FC.GetAdjacentAttackbleCells(Cell(1), EPlayer.Player2, 3)));
        Assert.Empty(FC.GetAdjacentAttackbleCells(Cell(1), EPlayer.Player1, 2));
        Assert.Empty(FC.GetAdjacentDefeatableCells(Cell(11), EPlayer.Player1, 1));
        Assert.True(FC.IsOpponentOrb(Cell(12), EPlayer.Player1));
        Assert.False(FC.IsOpponentOrb(Cell(0), EPlayer.Player1));
        // Cell 4 holds an enemy of Player2, but a unit rather than an orb.
        Assert.False(FC.IsOpponentOrb(Cell(4), EPlayer.Player2));
    }

    [Fact]
    public void Safe_cells_and_orb_approaches()
    {
        var npc = Put(Red, 4, EPlayer.Player2);
        Put(Blue, 8, EPlayer.Player1);  // 8 touches 5, 6, 7: all threatened for red
        Assert.Equal(new[] { 1, 2, 3 }, Ids(FC.GetAdjacentSafeEmptyCells(npc)));
        // Of the neighbours of cell 4, these three touch the enemy orb on cell 0.
        Assert.Equal(new[] { 1, 2, 3 }, Ids(FC.GetAdjacentOrbAttackableCells(npc, EPlayer.Player2)));
        // None has no opposing orb, so there is nothing to approach.
        Assert.Empty(FC.GetAdjacentOrbAttackableCells(npc, EPlayer.None));
        Put(Yellow, 1, EPlayer.Player1); // yellow does not strike red: 2 stays safe
        // Cell 1 drops out because it is occupied, not because it is threatened.
        Assert.Equal(new[] { 2, 3 }, Ids(FC.GetAdjacentSafeEmptyCells(npc)));
        Put(Blue, 3, EPlayer.Player1); // blue at 3 threatens 2 and takes 3
        Assert.Empty(FC.GetAdjacentSafeEmptyCells(npc));
    }

    [Fact]
    public void Magic_sources_reachability_control_and_count()
    {
        Put(Red, 4, EPlayer.Player1);   // next to sources 0,1,2 (cells 1,2,3) and 3,4,5 (cells 5,6,7)
        Put(Blue, 8, EPlayer.Player2);  // next to cells 5,6,7 and 9,10,11
        Put(Yellow, 10, EPlayer.Player2); // stands on source 7
        var reach = FC.GetMagicSourcesReachabilityInfo();
        // Red and blue both touch sources 3 to 5, and these go to Player2, whose blue beats red.
        Assert.Equal(new[] { EPlayer.Player1, EPlayer.Player1, EPlayer.Player1, EPlayer.Player2, EPlayer.Player2, EPlayer.Player2,
            EPlayer.Player2, EPlayer.Player2, EPlayer.Player2 }, reach);
        var control = FC.GetMagicSourcesControlInfo();
        // Control needs a unit standing on the source: yellow on cell 10 holds source 7, and the
        // other eight stay None.
        Assert.Equal(EPlayer.Player2, control[7]);
        Assert.Equal(8, control.Count(c => c == EPlayer.None));
        // Six is the number of sources red touches from cell 4, contested ones included. It
        // matches neither Player1's three entries in reach nor its zero in control, so the three
        // queries are not interchangeable.
        Assert.Equal(6, FC.CountMagicSourcesUnderControl(EPlayer.Player1));
        Assert.Equal(0, FC.CountMagicSourcesUnderControl(EPlayer.None));
    }

    [Fact]
    public void Cumulative_power_sums_one_side_within_a_radius()
    {
        var a = Put(Red, 2, EPlayer.Player1);
        Put(Blue, 4, EPlayer.Player1);
        Put(Yellow, 12 - 1, EPlayer.Player1);
        Put(Red, 6, EPlayer.Player2);
        a.BringDamage(1);
        var atCenter = FC.GetCumulativePowerAroundCell(Cell(2), 0, EPlayer.Player1);
        // Radius 0 covers the centre cell alone. Red is 3/3 and took 1 damage, so the current life
        // of 2 is summed, not the printed 3.
        Assert.Equal(new DinoInfo { Damage = 3, Life = 2 }, atCenter);
        Assert.Equal(new DinoInfo { Damage = 6, Life = 5 }, FC.GetCumulativePowerAroundCell(Cell(2), 1, EPlayer.Player1));
        // Radius 6 from cell 0 takes in all three Player1 units: damage 3+3+3 = 9, life 2+3+3 = 8.
        // The enemy red on cell 6 adds nothing.
        Assert.Equal(new DinoInfo { Damage = 9, Life = 8 }, FC.GetCumulativePowerAroundCell(Cell(0), 6, EPlayer.Player1));
    }

    [Fact]
    public void Impossible_arguments_fail_with_their_messages()
    {
        Assert.Equal(EPlayer.None, FC.MaskToPlayer(0));
        Assert.Equal(EPlayer.Player1, FC.MaskToPlayer(1));
        Assert.Equal(EPlayer.Player2, FC.MaskToPlayer(2));
        Assert.Equal(EPlayer.Both, FC.MaskToPlayer(3));
        // The mask has one bit per player, so values outside 0 to 3 are rejected; 4 and -1 lie
        // just past either end.
        foreach (int bad in new[] { 4, -1 })
            Assert.Equal("Invalid mask", Assert.ThrowsAny<Exception>(() => FC.MaskToPlayer(bad)).Message);
        Assert.Same(Cell(0), FC.GetOrbPosition(EPlayer.Player1));
        Assert.Same(Cell(12), FC.GetOrbPosition(EPlayer.Player2));
        foreach (var bad in new[] { EPlayer.None, EPlayer.Both })
            Assert.Equal("Invalid player", Assert.ThrowsAny<Exception>(() => FC.GetOrbPosition(bad)).Message);

        // Read before the rejected calls, so that the last assertion can show they left Player1's
        // energy alone.
        int before = GC.GetPlayerEnergy(EPlayer.Player1);
        foreach (var bad in new[] { EPlayer.None, EPlayer.Both })
        {
            Assert.Equal("Wrong player", Assert.ThrowsAny<Exception>(() => GC.ChangeEnergy(5, bad)).Message);
            Assert.Equal("Wrong player", Assert.ThrowsAny<Exception>(() => GC.GetPlayerEnergy(bad)).Message);
        }
        Assert.Equal(before, GC.GetPlayerEnergy(EPlayer.Player1));
    }
}
