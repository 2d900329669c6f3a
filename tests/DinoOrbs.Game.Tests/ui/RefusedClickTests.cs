/*
 * Makes clicks that the rules refuse and checks both the reason shown and that the refused action
 * changed nothing. Each test brings the match into a state where one rule applies, clicks, and
 * reads the text through Said, which is empty when no line shows. The expected reason depends on
 * what came before: cards chosen, energy spent, dinos placed or moved this turn, and whether a
 * slot was on when the turn began. The order of clicks within a test therefore matters, and Settle
 * or a wait for the player's move must come before the next order.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using Mode = DinoOrbs.Game.Match.GameController.Mode;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>A click that the rules refuse still answers, with a line beside the pointer saying why.</summary>
public class RefusedClickTests : UiTestBase
{
    private static string Said => RefusalNote.Current();

    private RectTransform NoteBox => (RectTransform)GameObject.Find("RefusalNote/RefusalBox")!.transform;

    [Fact]
    public void The_card_choice_answers_start_without_a_card_a_sixth_card_and_a_card_chosen_twice()
    {
        OpenMatch(",0,1,2,3,4,5,", level: 1);
        H.Click(Rect("CardSelectUI/ConfirmButton"));
        Assert.Equal("Choose at least one card", Said);
        Assert.True(UI.IsCardSelectionOpen);
        // Beside the pointer, on the screen.
        var confirm = Rect("CardSelectUI/ConfirmButton").ScreenRect;
        var note = NoteBox.ScreenRect;
        // Only the height is compared with the button, with 120 as the limit; sideways the box
        // just has to stay within the screen.
        Assert.True(Math.Abs(note.center.Y - confirm.center.Y) < 120, $"the answer should sit near the click: {note} against {confirm}");
        Assert.True(note.xMin >= 0 && note.xMax <= H.World.ScreenWidth);

        foreach (int row in new[] { 0, 1, 2, 3, 4 }) ClickListCard(row);
        // With five cards in the row, card 0 is both a duplicate and one too many. The duplicate
        // is named first, and the limit only for card 5, which isn't in the row yet.
        ClickListCard(0);
        Assert.StartsWith("This card is already chosen", Said);
        ClickListCard(5);
        Assert.StartsWith("Five cards at most", Said);
        Assert.Equal(5, UI.ChosenCards().Count);

        H.RunSeconds(2.5f);
        Assert.Equal("", Said); // the line goes away by itself
        AssertNoErrors();
    }

    [Fact]
    public void A_refusal_goes_as_soon_as_its_reason_does()
    {
        OpenMatch(",2,", level: 1);
        H.Click(Rect("CardSelectUI/ConfirmButton"));
        Assert.Equal("Choose at least one card", Said);
        // Choosing a card removes the reason for the refusal, so the line must be gone one step
        // later without waiting to time out.
        ClickListCard(2);
        H.Step();
        Assert.Equal("", Said);

        H.Click(Rect("CardSelectUI/ConfirmButton"));
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20));
        H.Click((RectTransform)Slot(1).transform);
        TapCell(2);
        Settle();
        TapUnit(FC.DinoAt(2)!);
        Assert.StartsWith("A dino placed this turn", Said);
        // The time is kept so that the check below can show the line went because the move passed
        // to the computer, under a second after it appeared, and not because it ran out.
        double saidAt = H.World.Clock.UnscaledTime;
        H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        Assert.True(H.RunUntil(() => !GC.IsPlayerMove, 60));
        H.Step();
        Assert.Equal("", Said); // the computer's move is no time for it
        Assert.True(H.World.Clock.UnscaledTime - saidAt < 1f);
        AssertNoErrors();
    }

    [Fact]
    public void With_no_card_at_all_the_card_choice_says_how_to_get_one()
    {
        // A single comma holds no number, so the list is empty. The same button then gives advice
        // on getting a card, as choosing one is impossible.
        OpenMatch(",", level: 1);
        H.Step();
        var hint = GameObject.Find("AllCards")!.transform.Find("NoCardsHint")!.gameObject.GetComponent<Text>()!;
        Assert.True(hint.enabled);
        Assert.Contains("NEW CARD", hint.text);
        H.Click(Rect("CardSelectUI/ConfirmButton"));
        Assert.Equal(UIManager.NoCardsAdvice, Said);

        // Opening the match again with one card shows that the hint depends on the list and
        // doesn't stay on.
        OpenMatch(",2,", level: 1);
        H.Step();
        Assert.False(GameObject.Find("AllCards")!.transform.Find("NoCardsHint")!.gameObject.GetComponent<Text>()!.enabled);
    }

    [Fact]
    public void A_greyed_slot_a_dino_that_cannot_act_and_an_unlit_cell_each_say_why()
    {
        OpenMatch(",2,0,", level: 1);
        ChooseAndStart(2, 0); // Stegos costs 1, Tiranos 3; one energy on turn 1
        H.Click((RectTransform)Slot(2).transform);
        // Tiranos costs 3 and the player has 1, so 2 are missing. The empty slot below gets a
        // reason of its own, as no amount of energy would help there.
        Assert.Equal("You need 2 more energy", Said);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        H.Click((RectTransform)Slot(4).transform);
        Assert.Equal("No card in this slot", Said);

        H.Click((RectTransform)Slot(1).transform);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        H.Step();
        Assert.True(Slot(1).GetComponent<CardButtonModel>()!.getSelectFlag(), "the slot being placed stays marked");
        TapCell(6); // not beside the orb
        Assert.Equal("A dino enters on a lit cell beside your orb", Said);
        // A refused cell leaves the placing mode on, so the tap on cell 2 can still place the same
        // card without choosing the slot again.
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        TapCell(2);
        Settle();
        // The slot's mark follows the mode in a step, so it is read only after one.
        H.Step();
        Assert.False(Slot(1).GetComponent<CardButtonModel>()!.getSelectFlag());

        var fresh = FC.DinoAt(2)!.GetComponent<DinoController>()!;
        TapUnit(fresh);
        Assert.False(FC.IsSelectedDino());
        Assert.StartsWith("A dino placed this turn moves from your next turn on", Said);

        // A dino that walked this turn gives the selection rule's reason.
        H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20));
        TapUnit(fresh);
        // Walking from cell 2 to cell 4 uses up this turn's move, so the next tap is refused for
        // that and no longer for being newly placed.
        TapCell(4);
        Settle();
        TapUnit(fresh);
        Assert.False(FC.IsSelectedDino());
        Assert.StartsWith("This dino has already moved", Said);
        AssertNoErrors();
    }

    [Fact]
    public void A_slot_greyed_by_spending_still_cancels_then_refuses_but_one_off_since_the_turn_began_stays_off()
    {
        OpenMatch(",2,0,", level: 1);
        ChooseAndStart(2, 0); // one energy: the Stegos slot is on, the Tiranos slot off
        Assert.True(Slot(1).interactable);
        Assert.False(Slot(2).interactable);
        // Put costs no energy: the 1 energy is still there to pay for the Stegos placed below,
        // which brings it to 0.
        var standing = Put(2, 1, EPlayer.Player1);
        Settle();
        H.Click((RectTransform)Slot(1).transform);
        TapCell(2);
        Settle();
        H.Step();
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1));
        // Not interactable is only the look here. The slot was on when the turn began, so it still
        // handles the two taps that follow.
        Assert.False(Slot(1).interactable, "a slot its card no longer pays for looks greyed");

        // Spending energy does not disable the slot: the tap first cancels the selection...
        SelectUnit(standing);
        H.Click((RectTransform)Slot(1).transform);
        Assert.False(FC.IsSelectedDino());
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
        // ...and then refuses with the reason.
        H.Click((RectTransform)Slot(1).transform);
        // The card costs 1 and no energy is left, so 1 is missing.
        Assert.Equal("You need 1 more energy", Said);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);

        // A slot that was off when the turn began stays off: the selection stays.
        SelectUnit(standing);
        H.Click((RectTransform)Slot(2).transform);
        Assert.True(FC.IsSelectedDino());
        // The price of 3 less the 0 left gives 3. Unlike slot one, this slot answers at once and
        // does not cancel the selection first.
        Assert.Equal("You need 3 more energy", Said);
        AssertNoErrors();
    }

    [Fact]
    public void A_full_board_is_named_as_the_reason()
    {
        OpenMatch(",2,", level: 1); // at most 3 dinos
        ChooseAndStart(2);
        // With plenty of energy the price can't be the reason, which leaves the limit of dinos,
        // reached by the three put on the board below.
        GC.ChangeEnergy(10, EPlayer.Player1);
        foreach (int cell in new[] { 1, 2, 3 }) Put(2, cell, EPlayer.Player1);
        Settle();
        H.Click((RectTransform)Slot(1).transform);
        Assert.Equal("You already have 3 dinos on the board, the most at this level", Said);
        // The refusal comes at the slot itself, so the placing mode is never entered and there is
        // nothing to cancel.
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);
    }
}
