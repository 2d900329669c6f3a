/*
 * Plays whole computer turns on a small board and checks what NpcBehaviour did with its deck,
 * energy and dinos. A test sets up cards with B.Deck, board pieces with B.Put and the energy, runs
 * the turn, then reads the results from the NPC, the field and the dinos. A turn first places
 * cards from the deck and then lets the dinos on the field act in repeated passes, counted by
 * PlayLoopCount. The last two tests start the coroutines themselves, to watch the stages and the
 * handover between players.
 */
using EngineRandom = DinoOrbs.Engine.Random;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Tests.Opponent;

using EPlayer = GameController.EPlayer;
using Stage = NpcBehaviour.NpcTurnStage;

public class NpcBehaviourTests : NpcTestBase
{
    /// <summary>
    /// Counts list entries, not living dinos: one that has been destroyed stays in the list until
    /// the field stage drops it.
    /// </summary>
    private int Placed => B.Npc._dinosOnField.Count;

    [Fact]
    public void No_affordable_card_places_nothing_and_the_turn_ends()
    {
        B.Deck(B.Card(2, 2, energy: 3));
        B.Deck(B.Card(1, 1, energy: 2));
        // One energy is below both costs, 3 and 2, so the deck stage has nothing to play.
        B.Npc.CurrentEnergy = 1;
        B.RunNpcTurn();
        Assert.Equal(0, Placed);
        Assert.Equal(1, B.Npc.CurrentEnergy);
        Assert.Equal(1, B.Npc.PlayLoopCount); // nothing on the board: the first pass ends it
        Assert.Equal(2, B.Npc.getNpcDeckCount());
    }

    [Fact]
    public void Energy_for_one_of_two_cards_places_one()
    {
        var a = B.Deck(B.Card(2, 2, energy: 2));
        B.Deck(B.Card(1, 1, energy: 2));
        // Either card costs 2, which leaves 1, too little for another.
        B.Npc.CurrentEnergy = 3;
        B.RunNpcTurn();
        Assert.Equal(1, Placed);
        Assert.Equal(1, B.Npc.CurrentEnergy);
        var placed = B.Npc._dinosOnField[0];
        Assert.Equal(10, placed._cellController!.GonuPosNum); // attacking: the centre creation cell
        Assert.Same(placed.gameObject, B.Field.FieldContent[10]);
        Assert.True(B.Npc.hasDinoIndexInDeck(a.GetDinoInfo().DinoIndex));
        // Still two cards: placing a dino does not take its card out of the deck.
        Assert.Equal(2, B.Npc.getNpcDeckCount());
    }

    [Fact]
    public void The_same_card_is_played_again_while_energy_and_the_board_allow()
    {
        B.Deck(B.Card(1, 1, energy: 1));
        // Three dinos at 1 energy each leave 2, so it is the board and not the energy that stops
        // the placing.
        B.Npc.CurrentEnergy = 5;
        B.RunNpcTurn();
        Assert.Equal(3, Placed); // the level's limit and the three creation cells
        Assert.Equal(2, B.Npc.CurrentEnergy);
        Assert.Equal(new[] { 9, 10, 11 }, B.Npc._dinosOnField.Select(d => d._cellController!.GonuPosNum).OrderBy(i => i));
    }

    [Fact]
    public void Occupied_creation_cells_leave_the_deck_unplayed()
    {
        foreach (int i in new[] { 9, 10, 11 }) B.Put(i, EPlayer.Player1, B.Card(1, 9, cls: 2));
        B.Deck(B.Card(1, 1, energy: 1, cls: 3));
        // Plenty of energy, so only the three blocked cells can explain an unplayed card.
        B.Npc.CurrentEnergy = 9;
        B.RunNpcTurn();
        Assert.Equal(0, Placed);
        Assert.Equal(9, B.Npc.CurrentEnergy);
    }

    [Fact]
    public void Dinos_lost_since_the_last_turn_count_against_the_limit_until_the_field_stage()
    {
        var lost = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        B.Put(6, EPlayer.Player2, B.Card(1, 1));
        B.Put(8, EPlayer.Player2, B.Card(1, 1));
        B.Deck(B.Card(1, 1, energy: 1));
        // Damage 5 against 1 life kills it, and the seconds that follow let the death finish
        // before the turn starts.
        lost.BringDamage(5);
        B.Host.RunSeconds(3);
        Assert.True(lost.IsDestroyed);

        B.Npc.CurrentEnergy = 1;
        // The deck stage comes first and still counts three dinos, the limit, so it places
        // nothing. The field stage then removes the dead one, too late for this turn's cards.
        B.RunNpcTurn();
        Assert.Equal(2, Placed);           // the lost one dropped, nothing new
        Assert.Equal(1, B.Npc.CurrentEnergy);

        B.RunNpcTurn();
        Assert.Equal(3, Placed);           // now there is room
        Assert.Equal(0, B.Npc.CurrentEnergy);
    }

    [Fact]
    public void A_dino_placed_by_a_threat_strikes_it_and_strikes_again_after_a_kill()
    {
        var first = B.Put(10, EPlayer.Player1, B.Card(1, 1, cls: 2));
        var second = B.Put(8, EPlayer.Player1, B.Card(1, 2, cls: 2));
        B.Deck(B.Card(2, 3, energy: 1, cls: 3));
        B.Npc.CurrentEnergy = 1;
        // A fixed seed makes the random choices of this turn repeat from run to run.
        EngineRandom.InitState(21);
        B.RunNpcTurn();

        Assert.Equal(1, Placed);
        var yellow = B.Npc._dinosOnField[0];
        // A victim may still be in its death animation when the turn ends, so dying counts as well
        // as destroyed.
        Assert.True(first.IsDestroyed || first.IsDying);
        Assert.True(second.IsDestroyed || second.IsDying);
        // One strike for each victim: a kill gives the dino another go in the same turn, which a
        // strike without a kill does not.
        Assert.Equal(2, yellow.AttackCount);
        Assert.Equal(8, yellow._cellController!.GonuPosNum); // walked into each victim's cell
        Assert.Same(yellow.gameObject, B.Field.FieldContent[8]);
        Assert.Equal(CellContentEnum.Empty, B.Field.FieldContentType[10]);
    }

    [Fact]
    public void A_dino_that_struck_without_killing_keeps_the_field_stage_to_five_passes()
    {
        var red = B.Put(4, EPlayer.Player2, B.Card(1, 1, cls: 1));
        var yellow = B.Put(5, EPlayer.Player1, B.Card(1, 10, cls: 3));
        B.RunNpcTurn();
        // Red has struck but not moved, so it keeps its permission to move and the stage never
        // looks finished. Only the cap on passes ends it.
        Assert.Equal(NpcBehaviour.MaxFieldPasses, B.Npc.PlayLoopCount);
        // The further passes do not give it another strike: one hit of 1 takes yellow from 10 life
        // to 9.
        Assert.Equal(1, red.AttackCount);
        Assert.Equal(9, yellow.GetDinoInfo().Life);
        Assert.Equal(4, red._cellController!.GonuPosNum); // it never moved
        Assert.True(red.AllowedMoveThisTurn);
        Assert.True(B.Npc.checkAllNpcSelectable());
    }

    [Fact]
    public void Field_dinos_move_once_each_in_list_order()
    {
        var a = B.Put(4, EPlayer.Player2, B.Card(1, 1));
        var b = B.Put(6, EPlayer.Player2, B.Card(1, 1));
        B.RunNpcTurn();
        // Attacking: 4 walks to 2 (centre row next to the human orb); 6 then finds 4 free.
        Assert.Equal(2, a._cellController!.GonuPosNum);
        Assert.Equal(4, b._cellController!.GonuPosNum);
        // Moving uses up the permission, unlike a strike without a kill, so these dinos do not
        // hold the stage open until the cap.
        Assert.False(a.AllowedMoveThisTurn);
        Assert.False(b.AllowedMoveThisTurn);
        Assert.Same(a.gameObject, B.Field.FieldContent[2]);
        Assert.Equal(CellContentEnum.Empty, B.Field.FieldContentType[6]);
        Assert.Equal(2, B.Npc.PlayLoopCount); // the second pass finds nothing left to do
    }

    [Fact]
    public void A_strike_on_the_human_orb_ends_the_turn_at_once()
    {
        var striker = B.Put(1, EPlayer.Player2, B.Card(1, 1)); // the orb has 1 health at level 1
        var other = B.Put(6, EPlayer.Player2, B.Card(1, 1));
        // The striker was put on the board first and so acts first; the game is over before the
        // pass reaches the other dino.
        B.RunNpcTurn();
        Assert.Equal(GameController.Mode.GameOver, B.Game.CurrentMode);
        Assert.Equal(Stage.EndTurn, B.Npc.TurnStage);
        Assert.Equal(1, striker.AttackCount);
        Assert.Equal(6, other._cellController!.GonuPosNum); // never got its decision
        Assert.True(other.AllowedMoveThisTurn);
        Assert.Equal(1, B.Npc.PlayLoopCount);
    }

    [Fact]
    public void The_stages_run_in_order_and_the_match_waits_for_the_end()
    {
        B.Deck(B.Card(1, 1, energy: 1));
        B.Npc.CurrentEnergy = 1;
        var seen = new List<Stage>();
        B.Npc.StartCoroutine(B.Npc.MakeTurn());
        seen.Add(B.Npc.TurnStage); // the first step has run before the starter goes on
        // The condition doubles as a sampler: it notes the stage whenever it differs from the last
        // one noted. That needs the entry added above, as seen[^1] would throw on an empty list.
        // The wait also covers animations still running after the last stage is reached.
        B.Host.RunUntil(() =>
        {
            if (seen[^1] != B.Npc.TurnStage) seen.Add(B.Npc.TurnStage);
            return B.Npc.TurnStage == Stage.EndTurn && B.Game.OngoingAnimationsCount == 0;
        });
        Assert.Equal(new[] { Stage.PlayCardsFromDeck, Stage.PlayDinosOnField, Stage.EndTurn }, seen);
        Assert.Equal(0, B.Host.World.ExceptionCount);
    }

    [Fact]
    public void The_match_controller_turn_loop_hands_over_and_takes_back_the_turn()
    {
        B.Deck(B.Card(1, 1, energy: 1));
        Globals.TurnCount = 0; // the next turn is a creation turn: one energy each at level 1
        // Starts the controller's own loop instead of RunNpcTurn, so the computer's turn is begun
        // and ended by the match itself.
        B.Game.StartCoroutine(B.Game.NextTurn());
        Assert.True(B.Host.RunUntil(() => B.Game.IsPlayerMove, 60 * 60));
        Assert.Equal(Stage.EndTurn, B.Npc.TurnStage);
        Assert.Equal(1, Placed);
        // The test never sets the energy: the one unit comes from the creation turn and pays for
        // the one card, leaving 0.
        Assert.Equal(0, B.Npc.CurrentEnergy);
        // Made in the first turn, the computer's dino stays hidden until its next turn.
        Assert.True(B.Npc._dinosOnField[0].FirstTurnCreateFlag);
        Assert.Equal(0, B.Host.World.ExceptionCount);
    }
}
