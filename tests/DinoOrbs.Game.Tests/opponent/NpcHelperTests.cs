/*
 * Checks the selection rules that the computer's decisions are built from: the nearest cell, the
 * threat to answer, the strongest, weakest or class-matched dino, random picks and cells near
 * magic sources. Each test passes a helper a short list of cells or off-board units and compares
 * the result by cell number or list position, with -1 standing for null. Tie-breaking matters as
 * much as the main rule, because some ties go to list order and others to chance. Random cases
 * seed the shared engine generator first, so their counts repeat from run to run.
 */
using EngineRandom = DinoOrbs.Engine.Random;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Tests.Opponent;

using EPlayer = GameController.EPlayer;

public class NpcHelperTests : NpcTestBase
{
    [Theory]
    [InlineData(0, new[] { 9, 10, 11 }, 10)]   // all at 5: the centre-row cell
    [InlineData(0, new[] { 5, 4, 8 }, 4)]      // nearest wins
    [InlineData(12, new[] { 5, 6, 7, 4 }, 6)]  // 5, 6, 7 at 2: centre row
    public void Closest_to_cell(int goal, int[] options, int expected)
    {
        // Distance decides first, then the centre row. For goal 0, cell 4 beats 5 and 8 although
        // it is not first in the list.
        Assert.Equal(expected, NpcHelper.ChooseClosestToCell(B.Field, B.Cell(goal), B.Cells(options)).GonuPosNum);
    }

    [Fact]
    public void Closest_to_cell_breaks_an_off_centre_tie_evenly()
    {
        // For a fair pick over 4000 draws the standard deviation is about 0.008, so the band of
        // 0.04 either side is roughly five deviations wide.
        EngineRandom.InitState(7);
        int first = 0;
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
            if (NpcHelper.ChooseClosestToCell(B.Field, B.Cell(10), B.Cells(9, 11)).GonuPosNum == 9) first++;
        Assert.InRange(first / (double)draws, 0.46, 0.54);
    }

    [Fact]
    public void Closest_to_cell_needs_options()
    {
        // An empty list throws and does not return null, so callers must check for options first.
        Assert.Throws<ArgumentOutOfRangeException>(() => NpcHelper.ChooseClosestToCell(B.Field, B.Cell(0), new List<CellController>()));
    }

    [Theory]
    [InlineData(new[] { 9, 11 }, new int[0], 11)]    // the later creation cell, whatever the strength
    [InlineData(new[] { 11, 9 }, new int[0], 11)]    // list order is the creation list's, not placement order
    [InlineData(new[] { 8 }, new int[0], 8)]          // the cell in front of the creation cells
    [InlineData(new[] { 8, 10 }, new int[0], 10)]     // creation cells come first
    [InlineData(new[] { 7 }, new int[0], -1)]         // farther away is no threat
    [InlineData(new int[0], new[] { 10, 8 }, -1)]     // own dinos never are
    public void Threat_near_the_creation_cells(int[] human, int[] own, int expected)
    {
        // Damage counts down from 5 in placement order. With 9 and 11 filled in either order the
        // answer is 11, once with damage 4 and once with 5, so neither strength nor placement
        // decides.
        int dmg = 5;
        foreach (int i in human) B.Put(i, EPlayer.Player1, B.Card(dmg--, 3));
        foreach (int i in own) B.Put(i, EPlayer.Player2, B.Card(2, 2));
        var threat = NpcHelper.ChooseClosestToThreatenLocationCell(B.Field);
        Assert.Equal(expected, threat?.GonuPosNum ?? -1);
    }

    [Fact]
    public void Strongest_cell_is_the_last_with_a_dino()
    {
        // Despite the method's name, damage plays no part: the dino on 9 has damage 5 and the one
        // on 10 only 1, yet 10 is returned as the last occupied cell in the list. Empty cells are
        // passed over, and a list with no dinos gives null.
        B.Put(9, EPlayer.Player1, B.Card(5, 1));
        B.Put(10, EPlayer.Player1, B.Card(1, 1));
        Assert.Equal(10, NpcHelper.ChooseStrongestCell(B.Field, B.Cells(9, 10, 11))!.GonuPosNum);
        Assert.Null(NpcHelper.ChooseStrongestCell(B.Field, B.Cells(11, 4)));
    }

    /// <summary>
    /// Off-board units with life 1, so that only damage tells them apart.
    /// </summary>
    private List<DinoController> Units(params int[] damages) => damages.Select(d => B.Unit(B.Card(d, 1))).ToList();

    [Theory]
    [InlineData(new[] { 2, 4, 4 }, 1, 0)]
    [InlineData(new[] { 3, 1, 1 }, 0, 1)]
    [InlineData(new[] { 0, 0 }, -1, 0)]
    [InlineData(new int[0], -1, -1)]
    public void Strongest_and_weakest_take_the_first_of_equals(int[] damages, int strongest, int weakest)
    {
        // The two searches differ at zero: a dino needs damage above 0 to count as strongest, so
        // two zeros give no strongest but do give a weakest, the first one.
        var units = Units(damages);
        Assert.Equal(strongest, NpcHelper.ChooseStrongestDino(units) is { } s ? units.IndexOf(s) : -1);
        Assert.Equal(weakest, NpcHelper.ChooseWeakestDino(units) is { } w ? units.IndexOf(w) : -1);
    }

    [Theory]
    [InlineData(2, new[] { 1, 2 }, new[] { 3, 3 }, -1)]        // blue is struck by yellow: none playable
    [InlineData(2, new[] { 1, 3, 3 }, new[] { 5, 2, 4 }, 2)]  // the strongest yellow
    [InlineData(1, new[] { 2, 2, 1 }, new[] { 3, 3, 9 }, 0)]  // red is struck by blue
    [InlineData(3, new[] { 3, 1 }, new[] { 9, 2 }, 1)]        // yellow is struck by red
    [InlineData(0, new[] { 2, 1 }, new[] { 9, 2 }, 1)]        // no class: red
    public void Defense_class_dino(int threatClass, int[] classes, int[] damages, int expected)
    {
        // The class filter comes before damage. Against blue, the red with damage 5 is ignored and
        // the yellow with 4 beats the yellow with 2, which gives index 2.
        var units = classes.Select((c, i) => B.Unit(B.Card(damages[i], 1, 1, c))).ToList();
        var chosen = NpcHelper.ChooseDefenseClassDino(units, threatClass);
        Assert.Equal(expected, chosen == null ? -1 : units.IndexOf(chosen));
    }

    /// <summary>Exact odds of each index: r over 1000..1999, then an index up to (123 r) mod n.</summary>
    private static double[] RandomDinoOdds(int n)
    {
        // For n = 2 an even r allows only index 0 and an odd r allows both, so index 0 gets 0.5 +
        // 0.25 = 0.75. For n = 6 the remainder is only 0 or 3, so the last two positions can never
        // be drawn.
        var p = new double[n];
        for (int r = 1000; r < 2000; r++)
        {
            int m = 123 * r % n;
            for (int i = 0; i <= m; i++) p[i] += 1.0 / 1000 / (m + 1);
        }
        return p;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Random_dino_odds_over_many_draws(int n)
    {
        var units = Units(Enumerable.Repeat(1, n).ToArray());
        var odds = RandomDinoOdds(n);
        EngineRandom.InitState(1234 + n);
        const int draws = 20000;
        var counts = new int[n];
        for (int k = 0; k < draws; k++) counts[units.IndexOf(NpcHelper.ChooseRandomDino(units))]++;
        for (int i = 0; i < n; i++)
        {
            // Positions with zero odds must not turn up at all; the others may stray by 0.015,
            // about four standard deviations at 20000 draws.
            if (odds[i] == 0) Assert.Equal(0, counts[i]);
            else Assert.InRange(counts[i] / (double)draws, odds[i] - 0.015, odds[i] + 0.015);
        }
        // The odds are summed from a thousand small fractions, so they are rounded before the
        // exact comparison.
        if (n == 2) Assert.Equal(new[] { 0.75, 0.25 }, odds.Select(o => Math.Round(o, 6)));
        if (n == 3) Assert.Equal(draws, counts[0]); // 123 is a multiple of 3
    }

    [Fact]
    public void Random_dino_draws_twice_from_the_shared_generator()
    {
        var units = Units(1, 1, 1, 1, 1);
        for (int seed = 0; seed < 50; seed++)
        {
            // Replays the two draws by hand, then takes a third value to mark where the generator
            // stands. Getting the same third value after the helper shows that it uses exactly two
            // draws; one more or less would shift every later random choice.
            EngineRandom.InitState(seed);
            int r = EngineRandom.Range(1000, 2000);
            int i = EngineRandom.Range(0, 123 * r % 5 + 1);
            int next = EngineRandom.Range(0, 1 << 30);
            EngineRandom.InitState(seed);
            Assert.Same(units[i], NpcHelper.ChooseRandomDino(units));
            Assert.Equal(next, EngineRandom.Range(0, 1 << 30));
        }
    }

    [Fact]
    public void Best_dino_picks_among_the_best_and_their_equals()
    {
        // Two units share the top damage, and the comparison is strict, so neither beats the
        // other. Both must turn up over the draws, and the weaker two never.
        var units = Units(2, 3, 3, 1);
        bool higher(DinoController a, DinoController b) => a.GetDinoInfo().Damage > b.GetDinoInfo().Damage;
        EngineRandom.InitState(3);
        var seen = new HashSet<DinoController>();
        for (int k = 0; k < 200; k++) seen.Add(NpcHelper.ChooseBestDino(units, higher));
        Assert.Equal(new HashSet<DinoController> { units[1], units[2] }, seen);
    }

    /// <summary>
    /// Builds the owner table with one entry for each of the nine sources, indexed by source number
    /// and not by cell index; the pairs override the default owner.
    /// </summary>
    private static EPlayer[] Sources(EPlayer all, params (int k, EPlayer who)[] set)
    {
        var info = Enumerable.Repeat(all, 9).ToArray();
        foreach (var (k, who) in set) info[k] = who;
        return info;
    }

    public static TheoryData<int[], EPlayer[], int> MagicCases => new()
    {
        // all free: the option standing nearest any source, first on ties
        { new[] { 0, 5, 6 }, Sources(EPlayer.None), 5 },
        { new[] { 4, 8, 0 }, Sources(EPlayer.None), 4 },
        // equal distance to a free source: nearer to a human source wins (source 6 is index 9)
        { new[] { 4, 8 }, Sources(EPlayer.Player2, (0, EPlayer.None), (8, EPlayer.None), (6, EPlayer.Player1)), 8 },
        // the computer's sources count for nothing: only source 0 (index 1) is free
        { new[] { 10, 4 }, Sources(EPlayer.Player2, (0, EPlayer.None)), 4 },
    };

    [Theory]
    [MemberData(nameof(MagicCases))]
    public void Cell_by_magic_sources(int[] options, EPlayer[] info, int expected)
    {
        // Options are cell indices while the table goes by source number, so the field is needed
        // to relate the two.
        Assert.Equal(expected, NpcHelper.ChooseCellBasedOnMagicSources(B.Cells(options), info, B.Field).GonuPosNum);
    }

    [Fact]
    public void Cell_by_magic_sources_is_random_when_the_computer_holds_every_source()
    {
        // No source is free or human-held, so there is nothing to steer by and each option must
        // turn up.
        EngineRandom.InitState(11);
        var seen = new HashSet<int>();
        for (int k = 0; k < 200; k++)
            seen.Add(NpcHelper.ChooseCellBasedOnMagicSources(B.Cells(4, 8, 0), Sources(EPlayer.Player2), B.Field).GonuPosNum);
        Assert.Equal(new HashSet<int> { 4, 8, 0 }, seen);
    }

    [Fact]
    public void Control_counts_who_stands_on_a_source_and_reach_who_stands_next_to_it()
    {
        // A human dino on index 5: it holds that source and reaches the one on index 6.
        B.Put(5, EPlayer.Player1, B.Card(1, 1));
        // Standing on 5 takes that source out of the uncontrolled ones, which leaves 6. For reach
        // it is the other way round: the dino is next to 6 but not next to its own cell, so 5
        // still counts as unexplored.
        Assert.Equal(6, NpcHelper.ChooseClosestToUncontrolledMagicSourceCell(B.Cells(5, 6), B.Field).GonuPosNum);
        Assert.Equal(5, NpcHelper.ChooseClosestToUnexploredMagicSourceCell(B.Cells(5, 6), B.Field).GonuPosNum);
    }
}
