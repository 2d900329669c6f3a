/*
 * Checks how the computer's decision maker picks a strategy mode and turns it into a card to
 * place, or a move or strike for a dino already on the field. Every test gets a fresh board from
 * the base class, puts dinos on numbered cells, and sets the mode either through
 * AdjustStrategyMode or by hand. It then reads the answer from the out parameters of
 * PlayDinoFromDeck or PlayDinoOnField. The mode stays on the decision maker between calls, so it
 * must be set before the call that depends on it. The human's orb is on cell 0, and the computer
 * places new dinos on 9, 10 and 11.
 */
using EngineRandom = DinoOrbs.Engine.Random;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Tests.Opponent;

using EPlayer = GameController.EPlayer;
using StrategyMode = NpcDecisionMaker.StrategyMode;

public class NpcDecisionMakerTests : NpcTestBase
{
    /// <summary>
    /// Each tuple is a cell index, a damage and a life. The sums of each side decide: turns to win
    /// are the enemy's total life over the own total damage, so 3/4 against 2/6 gives the computer
    /// 4/2 = 2 turns and the human 6/3 = 2.
    /// </summary>
    public static TheoryData<(int pos, int dmg, int life)[], (int pos, int dmg, int life)[], StrategyMode> ModeCases => new()
    {
        // nothing near the computer's orb
        { new (int, int, int)[0], new (int, int, int)[0], StrategyMode.Aggressive },
        // a human dino outside the zone (index 4 is four columns away)
        { new[] { (4, 5, 5) }, new (int, int, int)[0], StrategyMode.Aggressive },
        // human dinos in the zone without damage
        { new[] { (9, 0, 3), (6, 0, 1) }, new (int, int, int)[0], StrategyMode.Aggressive },
        // human 3/4 against computer 2/6: two turns each, a tie defends
        { new[] { (9, 1, 2), (5, 2, 2) }, new[] { (10, 2, 6) }, StrategyMode.Defensive },
        // computer 4/6 wipes them in one
        { new[] { (9, 1, 2), (5, 2, 2) }, new[] { (10, 4, 6) }, StrategyMode.Aggressive },
        // a computer group without damage never attacks a damaging one
        { new[] { (11, 1, 9) }, new[] { (10, 0, 9), (8, 0, 9) }, StrategyMode.Defensive },
        // a human threat with no computer dinos at all
        { new[] { (7, 1, 1) }, new (int, int, int)[0], StrategyMode.Defensive },
    };

    [Theory]
    [MemberData(nameof(ModeCases))]
    public void Mode_follows_the_fight_around_the_own_orb((int pos, int dmg, int life)[] human, (int pos, int dmg, int life)[] own, StrategyMode expected)
    {
        // Put waits until the animations have ended, so the mode is judged on a settled board.
        foreach (var (pos, dmg, life) in human) B.Put(pos, EPlayer.Player1, B.Card(dmg, life));
        foreach (var (pos, dmg, life) in own) B.Put(pos, EPlayer.Player2, B.Card(dmg, life));
        // No case expects Explorative, so a call that left the mode unchanged would fail in every
        // row.
        B.Strategy.CurrentStrategyMode = StrategyMode.Explorative;
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(expected, B.Strategy.CurrentStrategyMode);
    }

    [Fact]
    public void Mode_counts_life_left_not_the_card_life()
    {
        // At the start both sides need two turns, 4/2 for the computer and 6/3 for the human, and
        // the tie defends.
        var human = B.Put(9, EPlayer.Player1, B.Card(3, 4));
        var own = B.Put(10, EPlayer.Player2, B.Card(2, 6));
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(StrategyMode.Defensive, B.Strategy.CurrentStrategyMode);
        human.BringDamage(2); // 2 life left: one turn for the computer, still two for the human
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(StrategyMode.Aggressive, B.Strategy.CurrentStrategyMode);
        // The human now needs 3/3 = 1 turn, level with the computer's 2/2 = 1, so the mode falls
        // back to defending.
        own.BringDamage(3); // 3 life left: one turn each
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(StrategyMode.Defensive, B.Strategy.CurrentStrategyMode);
    }

    [Fact]
    public void Defending_answers_a_threat_with_the_strongest_striking_class()
    {
        // Classes strike in a ring: red (1) strikes yellow (3), yellow strikes blue (2) and blue
        // strikes red. Only the yellow cards can answer this blue, so the red card loses despite
        // its higher damage of 5.
        B.Put(10, EPlayer.Player1, B.Card(2, 2, 1, cls: 2)); // blue on the middle creation cell
        var red = B.Deck(B.Card(5, 5, 1, cls: 1));
        var weakYellow = B.Deck(B.Card(1, 1, 1, cls: 3));
        var strongYellow = B.Deck(B.Card(3, 3, 1, cls: 3));
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(StrategyMode.Defensive, B.Strategy.CurrentStrategyMode);

        EngineRandom.InitState(5);
        var cells = new HashSet<int>();
        // Cells 9 and 11 are equally good beside the threat on 10, and the choice between them is
        // random. Forty seeded draws are enough to see both. The proposed cell is not occupied by
        // the call, or the free cells would run out after two rounds.
        for (int k = 0; k < 40; k++)
        {
            B.Strategy.PlayDinoFromDeck(out var dino, out var place, out var target,
                new List<DinoController> { red, weakYellow, strongYellow }, B.Field.GetCreatableCellsForNpcDino());
            Assert.NotNull(dino);
            Assert.NotSame(strongYellow, dino); // a fresh dino, the card stays in the deck
            // Card gives each row its own index, so equal card data can only come from
            // strongYellow.
            Assert.Equal(strongYellow.GetDinoInfo(), dino!.GetDinoInfo());
            Assert.Equal(EPlayer.Player2, dino.Owner);
            Assert.Equal(10, target!.GonuPosNum);
            cells.Add(place!.GonuPosNum);
        }
        Assert.Equal(new HashSet<int> { 9, 11 }, cells);

        // With only a red card on offer nothing strikes the blue threat, so no dino is made, even
        // though cells are free. Callers must be ready for a null dino.
        B.Strategy.PlayDinoFromDeck(out var none, out _, out _, new List<DinoController> { red }, B.Field.GetCreatableCellsForNpcDino());
        Assert.Null(none);
    }

    [Fact]
    public void Attacking_places_towards_the_human_orb_without_a_target()
    {
        // With no human dino on the board the mode is Aggressive. Cells 9, 10 and 11 are equally
        // far from the human's orb, and the centre row breaks the tie in favour of 10.
        var card = B.Deck(B.Card(2, 2));
        B.Strategy.AdjustStrategyMode();
        Assert.Equal(StrategyMode.Aggressive, B.Strategy.CurrentStrategyMode);
        B.Strategy.PlayDinoFromDeck(out var dino, out var place, out var target, new List<DinoController> { card }, B.Field.GetCreatableCellsForNpcDino());
        Assert.Equal(card.GetDinoInfo(), dino!.GetDinoInfo());
        Assert.Equal(10, place!.GonuPosNum);
        Assert.Null(target);
    }

    [Fact]
    public void A_strike_beats_a_move_and_the_orb_beats_a_dino()
    {
        // From cell 1 the red dino can reach both the human's orb on 0 and the yellow on 2, so the
        // test sees which target is preferred and that no move is offered beside a strike.
        var red = B.Put(1, EPlayer.Player2, B.Card(1, 1, 1, cls: 1));
        B.Put(2, EPlayer.Player1, B.Card(1, 1, 1, cls: 3)); // a yellow it strikes
        foreach (var mode in new[] { StrategyMode.Aggressive, StrategyMode.Defensive, StrategyMode.Explorative })
        {
            B.Strategy.CurrentStrategyMode = mode;
            B.Strategy.PlayDinoOnField(out var move, out var attack, red);
            Assert.Null(move);
            Assert.Equal(0, attack!.GonuPosNum);
        }
    }

    [Theory]
    [InlineData(2, 2, 3)] // equal life: the earlier neighbour
    [InlineData(3, 2, 5)] // less life wins
    [InlineData(1, 2, 3)]
    public void Target_with_least_life_first_in_neighbour_order(int lifeAt3, int lifeAt5, int expected)
    {
        // Cell 5 is filled before 3, so a win for 3 on equal life comes from neighbour order and
        // not from the order of placement. The blue on 2 has life 1 and comes before 3 among the
        // neighbours; if class were ignored it would be chosen in all three rows.
        var red = B.Put(4, EPlayer.Player2, B.Card(1, 1, 1, cls: 1));
        B.Put(5, EPlayer.Player1, B.Card(1, lifeAt5, 1, cls: 3));
        B.Put(3, EPlayer.Player1, B.Card(1, lifeAt3, 1, cls: 3));
        B.Put(2, EPlayer.Player1, B.Card(1, 1, 1, cls: 2)); // blue: red cannot strike it
        B.Strategy.PlayDinoOnField(out var move, out var attack, red);
        Assert.Null(move);
        Assert.Equal(expected, attack!.GonuPosNum);
    }

    [Theory]
    [InlineData(StrategyMode.Aggressive, 2)] // towards the human's orb: 1, 2, 3 tie, the centre row
    [InlineData(StrategyMode.Defensive, 6)]  // towards its own: 5, 6, 7 tie
    public void Moves_by_mode(StrategyMode mode, int expected)
    {
        // Nothing stands next to cell 4, so there is no strike and the mode alone decides the
        // move.
        var dino = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        B.Strategy.CurrentStrategyMode = mode;
        B.Strategy.PlayDinoOnField(out var move, out var attack, dino);
        Assert.Null(attack);
        Assert.Equal(expected, move!.GonuPosNum);
    }

    [Fact]
    public void Moves_to_safe_cells_or_next_to_the_human_orb()
    {
        // A red dino on 4 and a human blue (which strikes red) on 2: 1 and 3 lie next to the blue.
        var red = B.Put(4, EPlayer.Player2, B.Card(1, 1, 1, cls: 1));
        B.Put(2, EPlayer.Player1, B.Card(1, 1, 1, cls: 2));
        // Safe means empty and not next to a human dino that strikes this one's class, which
        // leaves only the cells on the far side from the blue.
        Assert.Equal(new[] { 5, 6, 7 }, B.Field.GetAdjacentSafeEmptyCells(red).Select(c => c.GonuPosNum));
        // Attacking, 1 and 3 come back as cells next to the human's orb, off the centre row.
        B.Strategy.CurrentStrategyMode = StrategyMode.Aggressive;
        // Cells 1 and 3 are equally close to the orb and both off the centre row, so the pick is
        // random and either is accepted.
        B.Strategy.PlayDinoOnField(out var move, out _, red);
        Assert.Contains(move!.GonuPosNum, new[] { 1, 3 });
        B.Strategy.CurrentStrategyMode = StrategyMode.Defensive;
        B.Strategy.PlayDinoOnField(out move, out _, red);
        Assert.Equal(6, move!.GonuPosNum);
    }

    [Fact]
    public void A_boxed_in_dino_stays_on_its_cell()
    {
        // Its own dinos fill the cells around 9. The answer is then the dino's own cell and not
        // null, so whoever carries out the move must accept a destination equal to the start.
        var dino = B.Put(9, EPlayer.Player2, B.Card(1, 1));
        B.Put(8, EPlayer.Player2, B.Card(1, 1));
        B.Put(10, EPlayer.Player2, B.Card(1, 1));
        B.Strategy.CurrentStrategyMode = StrategyMode.Aggressive;
        B.Strategy.PlayDinoOnField(out var move, out var attack, dino);
        Assert.Null(attack);
        Assert.Same(B.Cell(9), move);
    }

    [Fact]
    public void Exploring_spreads_over_free_sources_with_cheap_cards()
    {
        var strong = B.Deck(B.Card(4, 4));
        var weak = B.Deck(B.Card(1, 1));
        B.Strategy.CurrentStrategyMode = StrategyMode.Explorative;
        // The blue takes cell 9, leaving 10 and 11 to place on. The strong card is listed first,
        // so choosing the weak one shows that strength and not list order decides.
        B.Put(9, EPlayer.Player1, B.Card(1, 1, 1, cls: 2)); // holds the source on 9
        B.Strategy.PlayDinoFromDeck(out var dino, out var place, out var target,
            new List<DinoController> { strong, weak }, B.Field.GetCreatableCellsForNpcDino());
        Assert.Equal(weak.GetDinoInfo(), dino!.GetDinoInfo());
        Assert.Equal(10, place!.GonuPosNum); // a free source itself
        Assert.Null(target);

        var mover = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        B.Strategy.PlayDinoOnField(out var move, out _, mover);
        // Every neighbour but 4 is a free source; of those, 5 is nearest the human's source on 9.
        Assert.Equal(5, move!.GonuPosNum);

        var holder = B.Put(6, EPlayer.Player2, B.Card(1, 1));
        // A dino already on a source stays to hold it: exploring gives it neither a move nor a
        // strike, unlike the boxed-in case, which returns the dino's own cell.
        B.Cell(6).IsMagicPos = true;
        B.Strategy.PlayDinoOnField(out move, out var attack, holder);
        Assert.Null(move);
        Assert.Null(attack);
    }

    [Fact]
    public void Field_dinos_sort_by_mode()
    {
        // The list starts in neither expected order. Attacking gives cells 11, 9, 4 and defending
        // the exact reverse, so 9 and 11 swap as well although they are in the same column.
        var a = B.Put(9, EPlayer.Player2, B.Card(1, 1));
        var b = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        var c = B.Put(11, EPlayer.Player2, B.Card(1, 1));
        var list = new List<DinoController> { a, b, c };
        B.Strategy.CurrentStrategyMode = StrategyMode.Aggressive;
        B.Strategy.reSortDinosInField(ref list);
        Assert.Equal(new[] { c, a, b }, list);
        B.Strategy.CurrentStrategyMode = StrategyMode.Defensive;
        B.Strategy.reSortDinosInField(ref list);
        Assert.Equal(new[] { b, a, c }, list);
        // There is no field order for exploring, so a caller must not ask for a sort in this mode.
        B.Strategy.CurrentStrategyMode = StrategyMode.Explorative;
        Assert.Equal("Invalid strategy", Assert.Throws<InvalidOperationException>(() => B.Strategy.reSortDinosInField(ref list)).Message);
    }

    [Fact]
    public void An_unknown_mode_is_an_error()
    {
        // The board offers a card with free cells and a dino with nothing to strike, so both calls
        // get as far as the choice that depends on the mode.
        var card = B.Deck(B.Card(1, 1));
        var dino = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        B.Strategy.CurrentStrategyMode = (StrategyMode)7;
        Assert.Equal("Invalid strategy", Assert.Throws<InvalidOperationException>(() =>
            B.Strategy.PlayDinoFromDeck(out _, out _, out _, new List<DinoController> { card }, B.Field.GetCreatableCellsForNpcDino())).Message);
        Assert.Equal("Invalid strategy", Assert.Throws<InvalidOperationException>(() =>
            B.Strategy.PlayDinoOnField(out _, out _, dino)).Message);
    }
}
