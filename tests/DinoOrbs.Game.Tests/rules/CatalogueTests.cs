/*
 * Pins the dino catalogue to known totals and sample rows, so that an edit to the table shows up
 * here. It also covers the two calculations made on it: picking a row by weight and counting the
 * turns one dino needs to defeat another.
 */
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Rules;

public class CatalogueTests
{
    private static readonly Dictionary<int, string> NameByModel = new()
    {
        [1] = "Tiranos", [2] = "Carnos", [3] = "Stegos", [4] = "Veloci", [5] = "Spinos",
        [6] = "Parasa", [7] = "Brontos", [8] = "Tricera", [9] = "Ankylos",
    };

    [Fact]
    public void Every_row_is_consistent()
    {
        Assert.Equal(75, DinoLibrary.Dinos.Count);
        for (int i = 0; i < DinoLibrary.Dinos.Count; i++)
        {
            var d = DinoLibrary.Dinos[i];
            Assert.Equal(i, d.DinoIndex);
            // Energy is derived as the smaller of damage and life: row 27, with damage 4 and life
            // 3, must have 3.
            Assert.Equal(Math.Min(d.Damage, d.Life), d.Energy);
            Assert.Equal(Globals.getDinoClass(d.ModelType), d.ClassType);
            Assert.Equal(NameByModel[d.ModelType], d.DinoName);
            Assert.True(d.Probability > 0);
        }
    }

    [Fact]
    public void Class_sizes_and_weights()
    {
        var dinos = DinoLibrary.Dinos;
        Assert.Equal(1837, dinos.Sum(d => d.Probability));
        // The class sums make up the total, 585 + 666 + 586 = 1837, so changing one row's weight
        // means changing both numbers.
        Assert.Equal(new[] { 585, 666, 586 },
            new[] { 1, 2, 3 }.Select(c => dinos.Where(d => d.ClassType == c).Sum(d => d.Probability)));
        Assert.All(new[] { 1, 2, 3 }, c => Assert.Equal(25, dinos.Count(d => d.ClassType == c)));
    }

    [Theory]
    [InlineData(0, 1, 3, 3, 5)]
    [InlineData(2, 3, 1, 1, 350)]
    [InlineData(5, 6, 1, 1, 400)]
    [InlineData(8, 9, 1, 1, 330)]
    [InlineData(27, 1, 4, 3, 2)]
    [InlineData(45, 2, 5, 4, 1)]
    [InlineData(51, 1, 3, 4, 2)]
    [InlineData(74, 9, 3, 4, 4)]
    public void Sample_rows(int index, int model, int damage, int life, int probability)
    {
        var d = DinoLibrary.Dinos[index];
        Assert.Equal((model, damage, life, probability), (d.ModelType, d.Damage, d.Life, d.Probability));
    }

    [Fact]
    public void Rows_are_read_as_copies()
    {
        var copy = DinoLibrary.Dinos[3];
        copy.Life = 0;
        Assert.Equal(3, DinoLibrary.Dinos[3].Life);
    }

    [Fact]
    public void Weighted_walk_takes_the_first_row_at_zero_and_the_last_at_the_total()
    {
        // With the order reversed, row 74 comes first, which shows that the walk follows the given
        // order and not the row index.
        var order = Enumerable.Range(0, 75).Reverse().ToArray();
        Assert.Equal(74, DinoLibrary.PickByWeight(0, order));
        Assert.Equal(0, DinoLibrary.PickByWeight(1837, order));
        // row 74 weighs 4: targets 1..4 still take it, 5 moves on to row 73
        Assert.Equal(74, DinoLibrary.PickByWeight(4, order));
        Assert.Equal(73, DinoLibrary.PickByWeight(5, order));
    }

    [Theory]
    [InlineData(0, 5, int.MaxValue)]
    [InlineData(0, 0, int.MaxValue)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 3, 1)]
    [InlineData(1, 5, 5)]
    [InlineData(2, 5, 3)]
    [InlineData(4, 12, 3)]
    [InlineData(int.MaxValue, int.MaxValue, 1)]
    public void Turns_to_defeat(int damage, int life, int expected)
    {
        // Turns are life divided by damage, rounded up: 5 life against 2 damage takes 3. Zero
        // damage gives int.MaxValue even when life is 0. The last case would overflow an int if
        // rounding were done by adding damage - 1 first.
        var attacker = new DinoInfo(0, 1, "Tiranos", damage, 1, 1, 1, 1);
        var target = new DinoInfo(1, 2, "Carnos", 1, life, 1, 1, 1);
        Assert.Equal(expected, attacker.TurnsToDefeat(target));
    }
}
