/*
 * Plays the match by clicking card slots, cells and dinos, and checks the mode, markers and
 * selection that result. Each test opens a match with a saved card list, picks cards with
 * ChooseAndStart, and then taps through the helpers of the base class. Settle runs between steps
 * that start animations, because a slot tap during a running animation is ignored. The refusal
 * tests rule out other reasons for a refusal first, such as too little energy or no free cell.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using Mode = DinoOrbs.Game.Match.GameController.Mode;
using TouchState = DinoOrbs.Game.Dinos.DinoTouchInteraction.TouchInteractionState;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

public class SlotAndTouchTests : UiTestBase
{
    private void ClickSlot(int n) => H.Click((RectTransform)Slot(n).transform);

    /// <summary>
    /// A cell counts as marked while it holds a cursor object, which is how the tests see the cells
    /// on offer.
    /// </summary>
    private bool Marked(int cell) => Cell(cell).HasCursorObject();

    [Fact]
    public void A_slot_and_a_highlighted_cell_place_a_dino_and_a_second_slot_tap_cancels()
    {
        OpenMatch(",2,0,", level: 1);
        ChooseAndStart(2, 0); // Stegos costs 1, Tiranos 3; level 1 gives 1 energy
        Assert.True(Slot(1).interactable);
        Assert.False(Slot(2).interactable);

        ClickSlot(1);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        Assert.True(Marked(1) && Marked(2) && Marked(3));
        // The second tap on the same slot must undo the placement and take its markers away, not
        // only reset the mode.
        ClickSlot(1);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        Assert.False(Marked(1) || Marked(2) || Marked(3));

        ClickSlot(1);
        TapCell(2);
        Assert.Equal("Player1_DINO_STEGOS", FC.DinoAt(2)!.name);
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        // Spent mid-turn: the slot greys out at once, and a click on it says why.
        H.Step();
        Assert.False(Slot(1).interactable);
        // Animations must be over before this tap, or it could be ignored for that reason and not
        // for the missing energy.
        Settle();
        ClickSlot(1);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        // The Stegos costs 1 and the player has 0, so the note asks for 1 more.
        Assert.Equal("You need 1 more energy", RefusalNote.Current());
    }

    [Fact]
    public void A_slot_tap_waits_for_running_animations_and_stops_at_the_dino_limit()
    {
        OpenMatch(",2,", level: 1); // at most 3 dinos
        ChooseAndStart(2);
        // With 1 + 10 energy, three Stegos at 1 each leave 8, so energy can't be what stops the
        // fourth.
        GC.ChangeEnergy(10, EPlayer.Player1);
        // Raised by hand to act as a running animation. It has to come down again below, or the
        // later slot taps would be ignored too.
        GC.OngoingAnimationsCount++;
        ClickSlot(1);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        GC.OngoingAnimationsCount--;

        foreach (int cell in new[] { 1, 2, 3 })
        {
            ClickSlot(1);
            TapCell(cell);
            Settle();
        }
        Assert.Equal(3, GC._playerBoard.Count);
        // Frees a cell next to the player's edge, so the refusal that follows can't come from a
        // lack of room.
        FC.ClearCell(Cell(3));
        ClickSlot(1);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        Assert.False(Marked(3));
    }

    [Fact]
    public void Energy_gained_in_a_turn_opens_a_slot_only_from_the_next_turn()
    {
        OpenMatch(",2,0,", level: 1);
        ChooseAndStart(2, 0);
        // The total is now 1 + 5 = 6, enough for the Tiranos at 3, yet slot 2 must stay closed
        // until the next turn.
        GC.ChangeEnergy(5, EPlayer.Player1);
        Assert.False(Slot(2).interactable);
        H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20));
        Assert.True(Slot(2).interactable);
    }

    [Fact]
    public void Slots_and_dinos_take_no_taps_during_the_computers_move()
    {
        OpenMatch(",2,", level: 1);
        ChooseAndStart(2);
        ClickSlot(1);
        TapCell(2);
        Settle();
        var unit = FC.DinoAt(2)!;
        H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        H.Step(5);
        // Makes sure the turn has really passed; otherwise the taps below would be tried in the
        // player's own move.
        Assert.False(GC.IsPlayerMove);
        GC.ChangeEnergy(3, EPlayer.Player1);
        ClickSlot(1);
        TapUnit(unit);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        Assert.False(FC.IsSelectedDino());
    }

    [Fact]
    public void Tapping_dinos_selects_cancels_and_passes_to_marked_cells()
    {
        OpenMatch(",2,", level: 3);
        ChooseAndStart(2);
        var mine = Put(2, 2, EPlayer.Player1);     // red Stegos on cell 2
        var prey = Put(8, 4, EPlayer.Player2);     // yellow Ankylos ahead: red beats yellow
        var other = Put(5, 6, EPlayer.Player2);    // blue, out of reach
        Settle();
        // Lets the dino act in this turn; a freshly placed one could not be selected, as the next
        // test shows.
        mine.Unfreeze();

        // An enemy with nothing selected: nothing.
        TapUnit(other);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        Assert.False(FC.IsSelectedDino());

        // One's own dino that can act: selected, with its targets marked and its outline on.
        TapUnit(mine);
        Assert.Equal(TouchState.Selected, mine.GetComponent<DinoTouchInteraction>()!.State);
        Assert.Equal(Mode.MovingDino, GC.CurrentMode);
        Assert.Same(mine.gameObject, FC.ActiveDino);
        // Cell 4 holds the enemy that can be attacked; 1 and 3 are the free cells beside the dino.
        Assert.True(Marked(4) && Marked(1) && Marked(3));
        Assert.True(mine.GetComponentInChildren<Renderer>(true)!.material.GetFloat("_Outline") > 0);

        // Again: cancelled.
        TapUnit(mine);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        Assert.Equal(TouchState.Basic, mine.GetComponent<DinoTouchInteraction>()!.State);
        Assert.False(Marked(4));
        Assert.Equal(0f, mine.GetComponentInChildren<Renderer>(true)!.material.GetFloat("_Outline"));

        // Selected, then a tap on the marked enemy reaches its cell and the attack starts.
        TapUnit(mine);
        // With a dino selected, the tap on the enemy acts as a tap on its marked cell and doesn't
        // try to select the enemy.
        TapUnit(prey);
        Assert.Equal(DinoStateEnum.OnTheField, mine.CurrentState);
        Assert.Equal(1, GC.OngoingAnimationsCount);
        Assert.True(H.RunUntil(() => prey.IsDestroyed, 60 * 10));
        Settle();
        // The winner of the attack moves into the cell of the dino it destroyed.
        Assert.Same(mine, FC.DinoAt(4));
    }

    [Fact]
    public void Tapping_a_dino_that_cannot_act_selects_nothing_and_any_dino_cancels_a_placement()
    {
        OpenMatch(",2,", level: 3);
        ChooseAndStart(2);
        ClickSlot(1);
        TapCell(2);
        Settle();
        var fresh = FC.DinoAt(2)!; // just placed: cannot move, nothing to attack
        TapUnit(fresh);
        Assert.False(FC.IsSelectedDino());
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);

        ClickSlot(1);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        // This dino can't be selected, yet a tap on it still ends the placement.
        TapUnit(fresh);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        // Cell 2 is left out because the dino stands on it.
        Assert.False(Marked(1) || Marked(3));
    }
}
