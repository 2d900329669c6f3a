/*
 * Checks the two ways of drawing a card from the catalogue: the weighted draw for a new card and
 * the opponent's draw by class, limited by the saved level and by what its deck already holds.
 * Seeding the engine generator makes the statistics repeatable and lets one test replay the draws
 * number by number. The saved level must be stored or read before seeding, because writing it uses
 * the same generator.
 */
using EngineRandom = DinoOrbs.Engine.Random;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Profile;

/// <summary>The catalogue's draws use the shared generator and the saved level.</summary>
public class DinoDrawTests : ProfileTestBase
{
    public DinoDrawTests() => InstallTestKeys();

    /// <summary>
    /// A deck that answers from a plain set and counts the questions, so a test can tell how often
    /// the draw consulted it.
    /// </summary>
    private sealed class Deck : INpcDeck
    {
        public readonly HashSet<int> Cards = new();
        public int Asked;
        public bool hasDinoIndexInDeck(int dinoIndex) { Asked++; return Cards.Contains(dinoIndex); }
    }

    [Fact]
    public void New_card_odds_follow_the_weights()
    {
        EngineRandom.InitState(20240601);
        const int draws = 1_000_000;
        var counts = new int[75];
        for (int i = 0; i < draws; i++) counts[DinoLibrary.GetRandomDinoProperty().DinoIndex]++;

        // common 1/1/1 card against the rare 3/3/3 card of the same class
        foreach (var (common, rare) in new[] { (2, 0), (5, 3), (8, 6) })
        {
            double ratio = (double)counts[common] / counts[rare];
            Assert.InRange(ratio, 60, 88);
            // Each row's share is its Probability plus 1/75, so the measured ratio should match
            // the ratio of these sums to within 8 percent.
            double expected = (DinoLibrary.Dinos[common].Probability + 1.0 / 75) / (DinoLibrary.Dinos[rare].Probability + 1.0 / 75);
            Assert.InRange(ratio / expected, 0.92, 1.08);
        }
        // the lightest rows still turn up at about (1 + 1/75) / 1838
        Assert.InRange(counts[45], draws * 0.00055 * 0.8, draws * 0.00055 * 1.2);
    }

    [Fact]
    public void Opponent_draw_at_level_one_takes_only_energy_one_cards_of_the_class()
    {
        EngineRandom.InitState(3);
        Assert.Equal(1, SaveInfo.getSavedLevelCount());
        var expected = new Dictionary<int, int[]> { [1] = new[] { 2, 29, 53 }, [2] = new[] { 5, 32, 56 }, [3] = new[] { 8, 35, 59 } };
        foreach (var (cls, rows) in expected)
        {
            var seen = new HashSet<int>();
            // A new empty deck each time excludes nothing, so all the rows allowed for the class
            // can keep turning up.
            for (int i = 0; i < 200; i++) seen.Add(DinoLibrary.GetRandomDinoPropertyWithClass(cls, new Deck()).DinoIndex);
            Assert.Equal(rows, seen.Order());
        }
    }

    [Fact]
    public void Opponent_draw_skips_cards_in_the_deck_and_reads_the_level_above_the_table()
    {
        EngineRandom.InitState(11);
        SaveInfo.saveLevelCount(25); // plays on the last row: energy up to 5
        var deck = new Deck();
        for (int i = 0; i < 6; i++)
        {
            var card = DinoLibrary.GetRandomDinoPropertyWithClass(i % 3 + 1, deck);
            Assert.Equal(i % 3 + 1, card.ClassType);
            Assert.True(card.Energy <= 5);
            // The draw does not add to the deck itself, so the test records each card before the
            // next draw; otherwise the second card of a class could repeat the first.
            Assert.True(deck.Cards.Add(card.DinoIndex), "duplicate card dealt");
        }
    }

    [Fact]
    public void Exhausted_class_returns_the_thousandth_draw()
    {
        var deck = new Deck();
        // These are all the rows class 1 can get at level one, so no draw can succeed.
        deck.Cards.UnionWith(new[] { 2, 29, 53 });
        const int seed = 5;
        // Stored before seeding: the first read writes the default, and a write draws its check key.
        Assert.Equal(1, SaveInfo.getSavedLevelCount());
        EngineRandom.InitState(seed);
        var card = DinoLibrary.GetRandomDinoPropertyWithClass(1, deck);

        EngineRandom.InitState(seed);
        int last = -1;
        // After a thousand failed tries the last row drawn is returned, even if its class is wrong
        // or it is already in the deck. The replay matches only if each try uses exactly one even
        // draw over the 75 rows.
        for (int i = 0; i < 1000; i++) last = EngineRandom.Range(0, 75);
        Assert.Equal(last, card.DinoIndex);
        Assert.True(deck.Asked > 0 && deck.Asked < 1000); // asked only about red rows
    }
}
