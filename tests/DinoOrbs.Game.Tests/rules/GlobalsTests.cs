/*
 * Pins the rule tables and lookups of Globals: the class cycle, model types, board geometry and
 * template slots. Positions come in two forms that are easy to mix up: getNeighborPosList takes an
 * index from 0 to 12, while the numbers it returns, like those in PosDistanceArray and the
 * creation lists, count from 1. The tables are static and shared, so no test may leave one
 * changed.
 */
using System.Numerics;
using static DinoOrbs.Game.Match.GameController;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Rules;

public class GlobalsTests
{
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(0, 3, false)]
    [InlineData(3, 0, false)]
    [InlineData(4, 3, false)]
    public void Attack_relation_is_a_cycle_and_defeat_is_its_mirror(int my, int op, bool attacks)
    {
        // Class 1 attacks 3, 3 attacks 2 and 2 attacks 1; equal classes and numbers outside 1 to 3
        // give false. canDefeatable is the same relation seen from the other side, so the two must
        // change together.
        Assert.Equal(attacks, Globals.canAttackable(my, op));
        Assert.Equal(attacks, Globals.canDefeatable(op, my));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    public void Defense_class_is_the_class_that_attacks(int cls, int expected)
    {
        // Class 1 is attacked by 2, so 2 is the answer for it. Numbers outside the cycle give 1,
        // which attacks none of them, hence the condition on the next check.
        Assert.Equal(expected, Globals.getDefenseClass(cls));
        if (cls is >= 1 and <= 3) Assert.True(Globals.canAttackable(expected, cls));
    }

    /// <summary>
    /// Models map to classes in threes: 1 to 3, 4 to 6, 7 to 9. Any other number tested gives 0,
    /// which takes no part in the attack cycle.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 0)]
    [InlineData(-1, 0)]
    public void Model_type_gives_class(int model, int cls) => Assert.Equal(cls, Globals.getDinoClass(model));

    [Theory]
    [InlineData(EPlayer.Player1, EPlayer.Player2)]
    [InlineData(EPlayer.Player2, EPlayer.Player1)]
    [InlineData(EPlayer.None, EPlayer.None)]
    [InlineData(EPlayer.Both, EPlayer.None)]
    [InlineData((EPlayer)42, EPlayer.None)]
    public void Opposite_side(EPlayer p, EPlayer expected) => Assert.Equal(expected, Globals.GetOppoPlayer(p));

    [Theory]
    [InlineData(0, new[] { 2, 3, 4 })]
    [InlineData(2, new[] { 1, 2, 4, 5 })]
    [InlineData(4, new[] { 2, 3, 4, 6, 7, 8 })]
    [InlineData(8, new[] { 6, 7, 8, 10, 11, 12 })]
    [InlineData(12, new[] { 10, 11, 12 })]
    [InlineData(-1, new int[0])]
    [InlineData(13, new int[0])]
    public void Neighbours_are_index_plus_one_up_to_the_first_zero(int pos, int[] expected) =>
        Assert.Equal(expected, Globals.getNeighborPosList(pos));

    [Fact]
    public void Neighbour_list_is_new_each_call_and_the_relation_is_symmetric()
    {
        var first = Globals.getNeighborPosList(4);
        // Emptying the returned list must not reach the table behind it, or later calls would find
        // no neighbours.
        first.Clear();
        Assert.Equal(6, Globals.getNeighborPosList(4).Count);
        // Converts between the two forms: a is an index and b1 counts from 1. Index 0 lists
        // position 4, so index 3 must list position 1.
        for (int a = 0; a < Globals.MAX_POSITION_COUNT; a++)
            foreach (int b1 in Globals.getNeighborPosList(a))
                Assert.Contains(a + 1, Globals.getNeighborPosList(b1 - 1));
    }

    [Fact]
    public void Columns_cover_every_position_once_in_order()
    {
        var seen = new List<int>();
        // Rows shorter than the array are filled up with 0, which ends the inner loop. The rows
        // read one after another must give 1 to 13, so none is missing or doubled.
        for (int r = 0; r < Globals.PosDistanceArray.GetLength(0); r++)
            for (int c = 0; c < Globals.PosDistanceArray.GetLength(1) && Globals.PosDistanceArray[r, c] != 0; c++)
                seen.Add(Globals.PosDistanceArray[r, c]);
        Assert.Equal(Enumerable.Range(1, 13), seen);
        Assert.Equal(7, Globals.PosDistanceArray.GetLength(0));
    }

    /// <summary>
    /// A record compares by value, which is why the test below asks for the same reference.
    /// </summary>
    private sealed record Cell(int GonuPosNum) : IBoardCell;

    [Theory]
    [InlineData(new[] { 1, 5, 6, 2 }, 6)]
    [InlineData(new[] { 12, 0 }, 12)]
    [InlineData(new[] { 1, 3, 5, 7, 9, 11 }, null)]
    [InlineData(new int[0], null)]
    public void Centre_line_cell_is_the_first_in_list_order(int[] positions, int? expected)
    {
        // List order decides, not the smaller number: 12 before 0 gives 12. Without a match, or
        // with an empty list, the result is null.
        var cells = positions.Select(p => new Cell(p)).ToList();
        var found = Globals.getCenterLineCell(cells);
        Assert.Equal(expected, found?.GonuPosNum);
        if (found != null) Assert.Same(cells.First(c => c.GonuPosNum == expected), found);
    }

    [Theory]
    [InlineData(1, 6, 0.2f)]
    [InlineData(2, 2, 0.07f)]
    [InlineData(3, 5, 0.001f)]
    [InlineData(4, 8, 0.1f)]
    [InlineData(5, 4, 0.2f)]
    [InlineData(6, 3, 0.03f)]
    [InlineData(7, 1, 0.001f)]
    [InlineData(8, 7, 0.07f)]
    [InlineData(9, 0, 0.05f)]
    [InlineData(0, -1, 0f)]
    [InlineData(10, -1, 0f)]
    public void Model_template_slot_and_outline(int model, int slot, float outline)
    {
        // An unknown model gives slot -1, which is no valid array index, and outline 0.
        Assert.Equal(slot, Globals.getDinoObjectIndex(model));
        Assert.Equal(outline, Globals.GetDinoOutLineValue(model));
    }

    [Fact]
    public void Template_slots_are_alphabetical_by_model_name()
    {
        // Ordinal comparison keeps the order independent of the machine's culture. A renamed enum
        // member can therefore move slots: model 9 has slot 0 now and model 7 slot 1.
        var byName = Enum.GetValues<DinoTypeEnum>().OrderBy(t => t.ToString(), StringComparer.Ordinal).ToList();
        for (int slot = 0; slot < byName.Count; slot++)
            Assert.Equal(slot, Globals.getDinoObjectIndex((int)byName[slot]));
    }

    /// <summary>
    /// Neighbouring columns lie 28.5 apart in x: -42, then -13.5, then 15. Side cells lie the same
    /// 28.5 off the centre line in z.
    /// </summary>
    [Theory]
    [InlineData(0, -42f, 0f)]
    [InlineData(1, -13.5f, 28.5f)]
    [InlineData(3, -13.5f, -28.5f)]
    [InlineData(4, 15f, 0f)]
    [InlineData(9, 100.5f, 28.5f)]
    [InlineData(12, 129f, 0f)]
    [InlineData(16, 186f, 0f)]
    public void Positions(int i, float x, float z) =>
        Assert.Equal(new Vector3(x, 4f, z), Globals.positionArray[i]);

    [Fact]
    public void Creation_columns_are_beside_each_orb()
    {
        Assert.Equal(17, Globals.positionArray.Length);
        Assert.Equal(new[] { 2, 3, 4 }, Globals.PlayerCreatePosList);
        // The lists must equal the neighbours of the two end cells, index 0 and index 12, as
        // checked below.
        Assert.Equal(new[] { 10, 11, 12 }, Globals.NpcCreatePosList);
        Assert.Equal(new[] { 2, 3, 4 }, Globals.getNeighborPosList(0));
        Assert.Equal(new[] { 10, 11, 12 }, Globals.getNeighborPosList(12));
    }
}
