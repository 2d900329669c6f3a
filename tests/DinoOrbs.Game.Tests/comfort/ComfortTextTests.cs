/*
 * Calls HoverText and MatchLogText directly and compares whole sentences, with no scene, mouse or
 * layer in between. Units come from Card, which takes a row of DinoLibrary.Dinos, so the expected
 * names, classes and numbers depend on the order and content of that table. The hover tests cover
 * forecasts, refusals, unit tooltips and card slots. The log tests cover single events, the digest
 * of a computer turn and the strategy names. A change of wording or of the library's figures must
 * be made here as well.
 */
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The tooltip, forecast and log words, checked on tables of cases.</summary>
public class ComfortTextTests
{
    // The words name the opponent of the running world: this test's own, with no friend in it.
    private readonly DinoOrbs.Engine.World _world = new();

    /// <summary>
    /// A negative life keeps the library's value. Zero is a real value and is set, which the unit
    /// tooltip test uses to show a life of 0/1.
    /// </summary>
    private static DinoInfo Card(int row, int life = -1)
    {
        var c = DinoLibrary.Dinos[row];
        if (life >= 0) c.Life = life;
        return c;
    }

    /// <summary>
    /// The life after the strike is the life before less the attacker's damage, but not below 0:
    /// Tiranos deals 3 to a life of 2 and the text says 0. Death and the taking of the cell are
    /// added only when 0 is reached. Rows 0 and 9 are both named Tiranos.
    /// </summary>
    [Theory]
    // attacker row, target row, target life, expected
    [InlineData(2, 8, 1, "Stegos strikes Ankylos: life 1 → 0, Ankylos dies and Stegos takes its cell")]
    [InlineData(0, 7, 2, "Tiranos strikes Tricera: life 2 → 0, Tricera dies and Tiranos takes its cell")]
    [InlineData(3, 0, 3, "Veloci strikes Tiranos: life 3 → 0, Tiranos dies and Veloci takes its cell")]
    [InlineData(5, 0, 3, "Parasa strikes Tiranos: life 3 → 2")]
    [InlineData(7, 4, 2, "Tricera strikes Spinos: life 2 → 0, Spinos dies and Tricera takes its cell")]
    [InlineData(8, 3, 3, "Ankylos strikes Veloci: life 3 → 2")]
    [InlineData(9, 6, 1, "Tiranos strikes Brontos: life 1 → 0, Brontos dies and Tiranos takes its cell")]
    public void Strike_forecast_tells_the_life_before_and_after(int attacker, int target, int life, string expected) =>
        Assert.Equal(expected, HoverText.StrikeForecast(Card(attacker), Card(target, life)));

    [Fact]
    public void A_hidden_target_keeps_its_name_secret()
    {
        // Row 8 keeps its library life of 1. Hiding the target replaces its name but still gives
        // the numbers.
        string text = HoverText.StrikeForecast(Card(2), Card(8), targetHidden: true);
        Assert.StartsWith("Stegos strikes the hidden dino: life 1 → 0", text);
        Assert.DoesNotContain("Ankylos", text);
    }

    /// <summary>
    /// Stegos deals 1, so 5 becomes 4 and the orb stands. Tiranos takes 3 to 0, which adds the
    /// words about the fall.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "Stegos strikes the orb: life 5 → 4")]
    [InlineData(0, 3, "Tiranos strikes the orb: life 3 → 0, the orb falls")]
    [InlineData(9, 1, "Tiranos strikes the orb: life 1 → 0, the orb falls")]
    public void Orb_forecast_says_when_the_orb_falls(int attacker, int orbLife, string expected) =>
        Assert.Equal(expected, HoverText.OrbForecast(Card(attacker), orbLife));

    /// <summary>
    /// The last two cases pit yellow against blue, a strike the classes allow, so that only the
    /// distance or the spent attack can be the reason. In the others both flags are true and the
    /// class decides.
    /// </summary>
    [Theory]
    // Every class against every class: the attack cycle and its shapes.
    [InlineData(2, 8, true, true, "")] // red on yellow: allowed (no refusal is asked for)
    [InlineData(2, 5, true, true, "Stegos (▲ red) cannot strike ● blue")]
    [InlineData(2, 2, true, true, "Stegos (▲ red) cannot strike ▲ red")]
    [InlineData(5, 8, true, true, "Parasa (● blue) cannot strike ◆ yellow")]
    [InlineData(8, 2, true, true, "Ankylos (◆ yellow) cannot strike ▲ red")]
    [InlineData(8, 5, false, true, "Ankylos is too far away to strike")]
    [InlineData(8, 5, true, false, "Ankylos has already attacked this turn")]
    public void Refusals_name_the_reason(int attacker, int target, bool adjacent, bool mayAttack, string expected)
    {
        // A case without expected text stands for an allowed strike. NoStrike is not called for
        // it, and the class rule is checked instead.
        if (expected.Length == 0)
        {
            Assert.True(Globals.canAttackable(Card(attacker).ClassType, Card(target).ClassType));
            return;
        }
        Assert.Equal(expected, HoverText.NoStrike(Card(attacker), Card(target), adjacent, mayAttack));
    }

    /// <summary>
    /// Rows 2, 5 and 8 give one dino of each class, all with damage 1 and energy 1, so just the
    /// class and the matchups vary.
    /// </summary>
    [Theory]
    [InlineData(2, "▲ red", "beats ◆ yellow · beaten by ● blue")]
    [InlineData(5, "● blue", "beats ▲ red · beaten by ◆ yellow")]
    [InlineData(8, "◆ yellow", "beats ● blue · beaten by ▲ red")]
    public void Unit_tooltip_has_name_class_numbers_permissions_and_matchups(int row, string cls, string matchups)
    {
        // The card carries the current life, here 0, and the second argument is the full life,
        // which gives 0/1.
        var text = HoverText.Dino(Card(row, 0), 1, EPlayer.Player1, mayMove: true, mayAttack: false);
        var lines = text.Split('\n');
        Assert.Equal($"{Card(row).DinoName} · yours", lines[0]);
        Assert.Equal($"{cls} · damage 1 · life 0/1 · energy 1", lines[1]);
        Assert.Equal("may move: yes · may attack: no", lines[2]);
        Assert.Equal(matchups, lines[3]);
    }

    [Fact]
    public void Computer_units_say_whose_they_are_and_hidden_ones_say_nothing_more()
    {
        // Life was set to 2 against a full life of 3, so the text must read 2/3.
        Assert.StartsWith("Veloci · computer's\n● blue · damage 3 · life 2/3", HoverText.Dino(Card(3, 2), 3, EPlayer.Player2, false, true));
        // Same dino, now hidden: neither the name nor the damage may leak into the text.
        string hidden = HoverText.Dino(Card(3), 3, EPlayer.Player2, false, false, hidden: true);
        Assert.DoesNotContain("Veloci", hidden);
        Assert.DoesNotContain("damage", hidden);
    }

    [Fact]
    public void Card_slot_tooltip_weighs_the_cost_against_the_energy()
    {
        // The arguments after the card are the slot number and the energy at hand. With a cost of
        // 3, an energy of 5 is enough, while 1 leaves 3 − 1 = 2 to find.
        Assert.Contains("costs 3, you have 5: you can play it", HoverText.Card(Card(0), 1, 5));
        Assert.Contains("costs 3, you have 1: you need 2 more energy", HoverText.Card(Card(0), 2, 1));
        // A default card means an empty slot, and the energy then plays no part.
        Assert.Equal("Card slot 4 · empty", HoverText.Card(default, 4, 9));
    }

    /// <summary>
    /// Pairs an event with its log line. An event without a name is told as a hidden dino. A strike
    /// on an orb sets the orb flag and has −1 as its target cell. For Died and OrbFell the player
    /// is the one who suffers the loss, so an orb falling for Player2 reads as a win for you.
    /// </summary>
    public static TheoryData<MatchEvent, string> Events => new()
    {
        { new MatchEvent(MatchEventKind.Played, EPlayer.Player2, "Tricera", To: 10), "Computer plays Tricera on cell 10" },
        { new MatchEvent(MatchEventKind.Played, EPlayer.Player2, "", To: 11), "Computer plays a hidden dino on cell 11" },
        { new MatchEvent(MatchEventKind.Played, EPlayer.Player1, "Stegos", To: 3), "You play Stegos on cell 3" },
        { new MatchEvent(MatchEventKind.Moved, EPlayer.Player1, "Carnos", 3, 5), "Your Carnos moves from cell 3 to cell 5" },
        { new MatchEvent(MatchEventKind.Moved, EPlayer.Player2, "", 10, 9), "A hidden computer dino moves from cell 10 to cell 9" },
        { new MatchEvent(MatchEventKind.TookCell, EPlayer.Player1, "Carnos", 5, 6), "Your Carnos takes cell 6" },
        { new MatchEvent(MatchEventKind.Attacked, EPlayer.Player1, "Stegos", 5, 6, EPlayer.Player2, "Veloci", false, 3, 2), "Your Stegos strikes the computer's Veloci: life 3 → 2" },
        { new MatchEvent(MatchEventKind.Attacked, EPlayer.Player2, "Veloci", 6, 5, EPlayer.Player1, "Stegos", false, 1, 0), "Computer's Veloci strikes your Stegos: life 1 → 0" },
        { new MatchEvent(MatchEventKind.Attacked, EPlayer.Player1, "Tiranos", 11, -1, EPlayer.Player2, "", true, 5, 2), "Your Tiranos strikes the computer's orb: life 5 → 2" },
        { new MatchEvent(MatchEventKind.Attacked, EPlayer.Player2, "Tiranos", 1, -1, EPlayer.Player1, "", true, 2, 0), "Computer's Tiranos strikes your orb: life 2 → 0" },
        { new MatchEvent(MatchEventKind.Died, EPlayer.Player2, "Veloci", 6), "Computer's Veloci dies" },
        { new MatchEvent(MatchEventKind.OrbFell, EPlayer.Player2), "The computer's orb falls: you win" },
        { new MatchEvent(MatchEventKind.OrbFell, EPlayer.Player1), "Your orb falls: the computer wins" },
        { new MatchEvent(MatchEventKind.TurnStarted, EPlayer.Player2, Turn: 4), "Turn 4: the computer moves" },
        { new MatchEvent(MatchEventKind.TurnStarted, EPlayer.Player1, Turn: 4), "Turn 4: your move" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_kind_of_event_has_its_log_line(MatchEvent e, string expected) => Assert.Equal(expected, MatchLogText.Line(e));

    /// <summary>
    /// The numbers are played, moved, attacks, kills and orb loss. Parts that are zero are left
    /// out, and if nothing happened the computer passed. One attack reads "once" and one kill is
    /// singular, while the fall of the orb is told by its own flag, even with a loss of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, false, "Computer's turn 2: it passed")]
    [InlineData(2, 1, 1, 0, 0, false, "Computer's turn 2: played 2, moved 1, struck once")]
    [InlineData(0, 0, 3, 2, 2, false, "Computer's turn 2: struck 3 times (2 kills), your orb −2")]
    [InlineData(0, 1, 1, 1, 0, true, "Computer's turn 2: moved 1, struck once (1 kill), your orb fell")]
    public void The_digest_sums_up_the_computer_turn(int played, int moved, int attacks, int kills, int orb, bool fell, string expected) =>
        Assert.Equal(expected, MatchLogText.Digest(new TurnDigest(2, played, moved, attacks, kills, orb, fell)));

    /// <summary>
    /// Runs over the whole enum, so a strategy added later fails here if its text is just
    /// "thinking".
    /// </summary>
    [Fact]
    public void Every_strategy_has_words() =>
        Assert.All(Enum.GetValues<NpcDecisionMaker.StrategyMode>(), m => Assert.NotEqual("thinking", MatchLogText.Strategy(m)));
}
