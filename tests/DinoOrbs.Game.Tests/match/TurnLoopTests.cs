/*
 * Covers the turn cycle of a match against the computer: energy grants, the hand-over to the
 * player, the end-turn button, placing cards, and hiding the units the computer makes in turn one.
 * Each test calls StartMatch, then puts an empty or scripted play in the computer's place before
 * the first turn runs, and advances frames through H. Turn state sits in the static
 * Globals.TurnCount and in GC, Npc and FC, so an expected number depends on how many turns have
 * run since StartMatch. Within a turn the computer moves first, and the player's energy, button
 * and banner come only with the hand-over.
 */
using System.Numerics;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

public class TurnLoopTests : MatchTestBase
{
    /// <summary>
    /// The null-forgiving marks only silence the compiler: a missing indicator or label ends the
    /// test with a NullReferenceException here rather than a failed assertion.
    /// </summary>
    private Text EnergyLabel(string name) => GameObject.Find(name)!.GetComponentInChildren<Text>()!;

    [Fact]
    public void Turns_wait_grant_energy_in_creation_turns_computer_first_then_hand_over()
    {
        StartMatch(level: 3); // ManaCount 2
        EmptyComputerTurns();
        var endTurn = GameObject.Find("EndTurn")!.GetComponent<EndTurn>()!;
        var message = GameObject.Find("MessageController")!.GetComponent<MessageController>()!;
        Assert.False(endTurn.IsOn);

        // Turn count and label are checked before a single frame is run, so NextTurn has to set
        // them ahead of its first wait.
        GC.StartCoroutine(GC.NextTurn());
        Assert.Equal(1, Globals.TurnCount);
        Assert.Equal("1", GameObject.Find("PlayCardUI/EndTurn/TurnPanel/TurnCount")!.GetComponent<Text>()!.text);
        Assert.False(GC.IsPlayerMove);
        // The samples bracket two waits. The computer's energy arrives between 0.9 and 1.1 s, the
        // player's between 2.5 s (0.9 + 0.2 + 1.4) and 2.7 s. Changing a delay in the turn
        // sequence breaks these numbers.
        H.RunSeconds(0.9f);
        Assert.Equal(0, Npc.CurrentEnergy);
        H.RunSeconds(0.2f);
        Assert.Equal(2, Npc.CurrentEnergy);
        Assert.Equal("2", EnergyLabel("NpcEnergyIndicator").text);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        H.RunSeconds(1.4f);
        Assert.False(GC.IsPlayerMove);
        H.RunSeconds(0.2f);
        Assert.True(GC.IsPlayerMove);
        Assert.Equal(2, GC.GetPlayerEnergy(EPlayer.Player1));
        Assert.Equal("2", EnergyLabel("PlayerEnergyIndicator").text);
        Assert.True(endTurn.IsOn);
        Assert.True(message.IsActive);
        Assert.Same(BannerArt.NewTurnMessage, message.CurrentSprite);
        Assert.True(GC.IsUIBlocked());
        Assert.Contains("pointSound", H.World.Audio.History);

        // The banner grows for about 70 frames, blocking placements, then hides and hands back the gate.
        GC._createDinoInfo = Card(2);
        // Card, mode and highlighted cells are prepared as for a normal placement, so the cell
        // staying empty comes from the blocked gate and not from a missing step.
        GC.CurrentMode = GameController.Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        GC.GeneratePlayerBoardDino(Cell(2));
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
        Assert.True(H.RunUntil(() => !message.IsActive, 80));
        Assert.Equal(0, GC.OngoingAnimationsCount);
        Assert.Equal(GameController.Mode.WaitingForAction, GC.CurrentMode);
        Assert.Equal(Vector3.Zero, message.transform.localScale);

        // Turns 2 and 3 give nothing; turn 4 gives again. The button counts the turns.
        var button = endTurn.GetComponentInChildren<Button>()!;
        var energies = new List<(int npc, int player)>();
        for (int turn = 2; turn <= 4; turn++)
        {
            Assert.True(button.SimulateClick());
            Assert.False(button.interactable); // a second press cannot start a second turn
            Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 10));
            Assert.Equal(turn, Globals.TurnCount);
            energies.Add((Npc.CurrentEnergy, GC.GetPlayerEnergy(EPlayer.Player1)));
        }
        // Each side got 2 in turn 1 and spends nothing here, so turns 2 and 3 leave 2 and turn 4
        // makes 2 + 2 = 4.
        Assert.Equal(new[] { (2, 2), (2, 2), (4, 4) }, energies);
        Assert.Equal("4", GameObject.Find("PlayCardUI/EndTurn/TurnPanel/TurnCount")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_level_below_one_plays_as_level_one(int level)
    {
        // Row 0 has orbs without health and no energy: nothing could ever end that match.
        StartMatch(level: level);
        EmptyComputerTurns();
        // Cells 0 and 12 hold the two orbs. One health each, and one energy in the first turn
        // below, are the level one values that 0 and -3 have to fall back to.
        Assert.Equal(1, FC.OrbAt(0)!.GetHealth());
        Assert.Equal(1, FC.OrbAt(12)!.GetHealth());
        RunTurnToPlayer();
        Assert.Equal(1, GC.GetPlayerEnergy(EPlayer.Player1));
    }

    [Fact]
    public void End_turn_button_shows_and_hides_through_its_animator()
    {
        StartMatch();
        EmptyComputerTurns();
        var endTurn = GameObject.Find("EndTurn")!.GetComponent<EndTurn>()!;
        var button = (RectTransform)endTurn.GetComponentInChildren<Button>()!.transform;
        var animator = endTurn.GetComponent<Animator>()!;
        // The animator changes state over frames, not at once, so each check of its state comes
        // after 20 frames.
        H.Step(20);
        Assert.Equal("Hidden", animator.CurrentState);
        RunTurnToPlayer();
        H.Step(20);
        Assert.Equal("Shown", animator.CurrentState);
        Assert.Equal(0, GC.OngoingAnimationsCount);
        // A real click on the shown button ends the turn.
        H.Click(button);
        H.Step(20);
        Assert.Equal("Hidden", animator.CurrentState);
        Assert.False(GC.IsPlayerMove);
        Assert.Equal(2, Globals.TurnCount);
    }

    [Fact]
    public void Player_places_a_card_on_a_highlighted_creation_cell_within_the_limits()
    {
        StartMatch(level: 1); // 1 energy per creation turn, 3 dinos at most
        EmptyComputerTurns();
        RunTurnToPlayer();
        var cheap = Card(2);   // red Stegos, cost 1
        var dear = Card(0);    // red Tiranos, cost 3

        // Too expensive: nothing.
        GC._createDinoInfo = dear;
        GC.CurrentMode = GameController.Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        H.Step();
        TouchCell(1);
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[1]);
        Assert.Equal(GameController.Mode.WaitingForAction, GC.CurrentMode);

        // The refused touch put the mode back to WaitingForAction, so card, mode and highlights
        // are all set again before the next try.
        GC._createDinoInfo = cheap;
        GC.CurrentMode = GameController.Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        H.Step();
        TouchCell(1);
        Assert.Equal(CellContentEnum.Dino, FC.FieldContentType[1]);
        var unit = FC.DinoAt(1)!;
        Assert.Equal("Player1_DINO_STEGOS", unit.name);
        // The turn granted 1 energy and the card costs 1, which leaves 0. A card of cost 3 could
        // not be paid from the same grant.
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        Assert.Single(GC._playerBoard);
        Assert.Equal(1, GC.OngoingAnimationsCount); // the creation effect holds the gate
        // A freshly placed unit may strike in the turn it arrives but may not walk.
        Assert.False(unit.AllowedMoveThisTurn);
        Assert.True(unit.AllowedAttackThisTurn);
        Assert.Contains("lightSound", H.World.Audio.History);
        H.Step();
        Assert.Equal(Cell(1).transform.position, unit.transform.position);
        Assert.Equal(DinoStateEnum.OnTheField, unit.CurrentState);
        Assert.True(unit.HpPanel!.activeSelf);
        // The effect lasts about a second, not five.
        Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0, 70));
        Assert.Null(GameObject.Find("CreateEffect"));

        // An occupied cell takes nothing; the level's dino limit holds.
        Assert.Null(GC.GenerateDino(cheap, Cell(1), EPlayer.Player1));
        // Ten extra energy take cost out of the question while _createDinoInfo still holds the
        // card of cost 1. The units on cells 1, 2 and 3 then fill the limit of 3.
        GC.ChangeEnergy(10, EPlayer.Player1);
        GC.GeneratePlayerBoardDino(Cell(2));
        Settle();
        GC.GeneratePlayerBoardDino(Cell(3));
        Settle();
        Assert.Equal(3, GC._playerBoard.Count);
        Assert.True(FC.GetCreationCells(EPlayer.Player1).Count == 0);
        FC.ClearCell(Cell(3)); // a free cell, but the limit is reached
        GC.GeneratePlayerBoardDino(Cell(3));
        Assert.Equal(3, GC._playerBoard.Count);
    }

    [Fact]
    public void Computer_units_made_in_turn_one_stay_hidden_until_their_next_turn()
    {
        StartMatch();
        DinoController? placed = null;
        ScriptedComputerTurn(() => PlaceFromDeck(x => placed = x));
        // PlaceFromDeck uses First, which throws when no card in the deck is affordable, so the
        // computer gets one energy beyond what the turn grants.
        GC.ChangeEnergy(1, EPlayer.Player2);
        RunTurnToPlayer();
        Assert.NotNull(placed);
        Assert.True(placed!.FirstTurnCreateFlag);
        Assert.NotNull(placed.QuestionMark);
        Assert.False(placed.HpPanel!.activeSelf);
        // The hidden model stays in existence but is parked far below the board, while the
        // question mark stands in for it. Code that reads the model's position must allow for
        // this.
        Assert.True(placed.DinoObject!.transform.position.Y < -1000);

        EmptyComputerTurns();
        GC.StartCoroutine(GC.NextTurn());
        // 1.1 s reaches the start of the computer's part of turn 2 but not the hand-over, so the
        // reveal belongs to the computer's own turn.
        H.RunSeconds(1.1f);
        Assert.False(placed.FirstTurnCreateFlag);
        Assert.True(placed.HpPanel.activeSelf);
        Assert.Equal(Vector3.Zero, placed.DinoObject.transform.localPosition);
        Assert.True(placed.AllowedMoveThisTurn && placed.AllowedAttackThisTurn);
    }

    [Fact]
    public void The_players_orb_falling_in_the_computers_move_leaves_the_hand_over_undone()
    {
        StartMatch(level: 3); // turn 1 would give the player 2 energy
        var endTurn = GameObject.Find("EndTurn")!.GetComponent<EndTurn>()!;
        var message = GameObject.Find("MessageController")!.GetComponent<MessageController>()!;
        ScriptedComputerTurn(() => Strike(FC.OrbAt(0)!));
        GC.StartCoroutine(GC.NextTurn());
        // An undisturbed hand-over is complete by 2.7 s, as the first test measures. At 2.8 s the
        // missing energy, button and banner therefore mean that it was skipped, not that it is
        // late.
        H.RunSeconds(2.8f); // the computer's move is over; the orb's death waits before its banner
        Assert.Equal(GameController.Mode.GameOver, GC.CurrentMode);
        Assert.False(GC.IsPlayerMove);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        Assert.False(endTurn.IsOn);
        Assert.False(message.IsActive);
    }

    /// <summary>
    /// As an iterator it deals the damage only when the coroutine is advanced, that is inside the
    /// computer's move, and then ends without waiting a frame.
    /// </summary>
    private static System.Collections.IEnumerator Strike(OrbController orb)
    {
        orb.BringDamage(99);
        yield break;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void Only_a_computer_dino_made_in_turn_one_hides(int turn, bool hidden)
    {
        StartMatch();
        // NextTurn adds one to the count, so for turn 3 it is set to 2. Turn 3 grants no energy,
        // which makes the single point given below the computer's means to pay for its card.
        Globals.TurnCount = turn - 1; // the turn about to begin is this one
        DinoController? placed = null;
        ScriptedComputerTurn(() => PlaceFromDeck(x => placed = x));
        GC.ChangeEnergy(1, EPlayer.Player2);
        RunTurnToPlayer();
        Assert.Equal(turn, Globals.TurnCount);
        Assert.Equal(hidden, placed!.FirstTurnCreateFlag);
        Assert.Equal(hidden, placed.QuestionMark != null);
        Assert.Equal(!hidden, placed.HpPanel!.activeSelf);
        Assert.Equal(hidden, placed.DinoObject!.transform.position.Y < -1000);
    }

    /// <summary>Plays a fresh unit from the first affordable deck card, as the computer does.</summary>
    private System.Collections.IEnumerator PlaceFromDeck(Action<DinoController> done)
    {
        // The steps follow a fixed order: clone the card, put the unit on the first free creation
        // cell, then list it in _dinosOnField. With no affordable card or no free cell, First or
        // the index throws.
        var card = Npc._dinosInDeck.First(d => d.IsEnergyEnable());
        var fresh = GC.CloneNpcDeckDino(EPlayer.Player2, card.GetDinoInfo())!;
        var cell = FC.GetCreatableCellsForNpcDino()[0];
        cell.PlaceDino(fresh);
        Npc._dinosOnField.Add(fresh);
        done(fresh);
        // The unit is handed to the test before this wait. Waiting for the creation effect keeps
        // the computer's turn open until the gate is free again.
        yield return new WaitUntil(() => GC.OngoingAnimationsCount == 0);
    }
}
