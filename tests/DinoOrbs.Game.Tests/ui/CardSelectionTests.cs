/*
 * Drives the card choice screen, the start of a match and the leave popup by clicks and key
 * presses, then checks the lists, slots, saved profile and active scene. OpenMatch comes first in
 * each test, since it sets the saved card list and opens the match with the choice screen up.
 * Tests that need a running match then call ChooseAndStart, which chooses the given cards in order
 * and confirms. What a test expects afterwards is read from UI, SaveInfo, Globals and the world's
 * scene name, so one wrong step early on shows up in several later checks.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Ui;

public class CardSelectionTests : UiTestBase
{
    [Fact]
    public void The_list_shows_every_owned_catalogue_card_in_card_order_and_skips_what_names_no_card()
    {
        // 0 red 3/3/3, 2 red 1/1/1, 5 blue 1/1/1, 9 red 4/4/4, 7 yellow 2/2/2; junk pieces and 99 name no card.
        OpenMatch(",9,x,0,,2,7,5,99,");
        Assert.True(UI.IsCardSelectionOpen);
        // Parsing keeps the order of the saved text and keeps 99, because it only drops pieces
        // that are no number. Numbers without a card are left out later, when the buttons are
        // built.
        Assert.Equal(new[] { 9, 0, 2, 7, 5, 99 }, UI.myAllCardInfoList);
        var names = ListContent.Children.Select(c => c.name).ToArray();
        // Class comes first, then energy: the reds 2, 0, 9 at costs 1, 3, 4, then blue 5, then
        // yellow 7, although 5 costs less than 0.
        Assert.Equal(new[] { "CardButton_2", "CardButton_0", "CardButton_9", "CardButton_5", "CardButton_7" }, names);
        var card = ListContent.Find("CardButton_9")!.gameObject.GetComponent<CardButtonModel>()!;
        Assert.Equal(Card(9), card.myDinoInfo);
        Assert.Equal("4", card.transform.Find("EnergyBadge/EnergyText")!.gameObject.GetComponent<Text>()!.text);
        H.Step(5);
        Assert.Equal(5, ListContent.childCount); // built once
    }

    /// <summary>
    /// Empty pieces and letters are dropped without an error, while a minus sign or a leading space
    /// still gives a number. 2147483648 is one above the largest int, so it is dropped too and not
    /// wrapped round.
    /// </summary>
    [Theory]
    [InlineData(",2,5,8,", new[] { 2, 5, 8 })]
    [InlineData("", new int[0])]
    [InlineData(",,a,-3, 4,2147483648,", new[] { -3, 4 })]
    public void Saved_card_lists_parse_to_the_numbers_between_commas(string text, int[] expected)
    {
        OpenMatch();
        Assert.Equal(expected, UI.parseAllCardData(text));
    }

    [Fact]
    public void A_list_without_numbers_leaves_the_screen_empty_and_is_read_again()
    {
        // With no number in the text nothing counts as built, so the screen reads the saved text
        // again on a later frame. That is why one step after the save is enough for card 5 to
        // appear.
        OpenMatch(",,");
        Assert.Equal(0, ListContent.childCount);
        SaveInfo.saveDinoCards(",5,");
        H.Step();
        Assert.Equal(new[] { "CardButton_5" }, ListContent.Children.Select(c => c.name));
    }

    [Fact]
    public void Choosing_takes_five_cards_at_most_each_once_and_a_tap_on_a_chosen_card_takes_it_back()
    {
        OpenMatch(",0,1,2,3,4,5,");
        // The taps are out of number order, so the next check shows that the chosen row follows
        // the order of choosing and is not sorted.
        foreach (int r in new[] { 2, 5, 0, 4, 3 }) ClickListCard(r);
        Assert.Equal(new[] { "CardButton_2", "CardButton_5", "CardButton_0", "CardButton_4", "CardButton_3" }, ChosenNames());
        ClickListCard(1); // a sixth
        Assert.Equal(5, ChosenNames().Count);

        // Card 0 sits in the middle of the row, so this also shows the gap closing with the order
        // of the others kept.
        H.Click((RectTransform)Chosen.Find("CardButton_0")!);
        Assert.Equal(new[] { "CardButton_2", "CardButton_5", "CardButton_4", "CardButton_3" }, ChosenNames());
        // Only four cards are chosen here, so a place is free and the tap can only be refused
        // because card 5 is already in the row.
        ClickListCard(5); // already chosen
        Assert.Equal(4, ChosenNames().Count);
        // The freed place is filled at the end of the row, not where card 0 used to stand.
        ClickListCard(1);
        Assert.Equal("CardButton_1", ChosenNames()[^1]);
        Assert.Equal(6, ListContent.childCount); // the full list never changes
    }

    [Fact]
    public void Confirming_with_no_card_does_nothing()
    {
        OpenMatch();
        H.Click(Rect("CardSelectUI/ConfirmButton"));
        // Three seconds give a start that comes with a delay time to show itself before the
        // checks.
        H.RunSeconds(3);
        Assert.True(UI.IsCardSelectionOpen);
        Assert.Equal(0, Globals.TurnCount);
        Assert.NotEqual(SaveInfo.PlayStatePlaying, SaveInfo.getSavedPlayState());
    }

    [Fact]
    public void Confirming_three_cards_fills_slots_in_choosing_order_and_slots_four_and_five_stay_off()
    {
        OpenMatch(",2,5,8,", level: 5); // 3 energy per creation turn
        // Choosing 8, 2, 5 from a list of 2, 5, 8 tells the order of choosing apart from the list
        // order in the slot checks below.
        ChooseAndStart(8, 2, 5);
        Assert.False(UI.IsCardSelectionOpen);
        Assert.Equal(SaveInfo.PlayStatePlaying, SaveInfo.getSavedPlayState());
        Assert.Equal(1, Globals.TurnCount);
        Assert.Equal(new[] { Card(8), Card(2), Card(5) }, new[] { UI.SlotCard(1), UI.SlotCard(2), UI.SlotCard(3) });
        Assert.Equal("Ankylos", Slot(1).transform.Find("NameText")!.gameObject.GetComponent<Text>()!.text);
        // The three cards cost 1 each, so 3 energy pays for any of them, and slots four and five
        // are off only because they hold no card.
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(1, 5).Select(i => Slot(i).interactable));

        // A new turn decides afresh which slots can be paid for, so the empty ones are checked
        // again after each round. Each pass waits until the player has the move and no animation
        // holds the gate.
        for (int turn = 0; turn < 3; turn++)
        {
            H.Click(Rect("PlayCardUI/EndTurn/ButtonHolder/EndTurnButton"));
            Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20));
            Assert.False(Slot(4).interactable || Slot(5).interactable);
        }
    }

    [Fact]
    public void Back_key_is_ignored_while_choosing_and_cancel_returns_to_the_collection()
    {
        OpenMatch();
        H.PressKey(KeyCode.Escape);
        Assert.False(UI.IsExitPopupShown);
        H.Click(Rect("CardSelectUI/CancelButton"));
        // The scene change takes effect in a step, so the active scene is read only after one.
        H.Step();
        Assert.Equal(SceneNames.Manage, H.World.ActiveSceneName);
    }

    [Fact]
    public void Exit_popup_opens_on_back_key_stay_closes_it_and_leave_counts_a_loss()
    {
        OpenMatch(lives: 3, wins: 2);
        // The back key is ignored while cards are being chosen, so the match must have started
        // before Escape can open the popup.
        ChooseAndStart(2);
        H.PressKey(KeyCode.Escape);
        H.Step(20);
        Assert.True(UI.IsExitPopupShown);
        Assert.Equal(DinoOrbs.Game.Dinos.UIManager.LeaveText, GameObject.Find("PopUpUI/PopupWindow/PopupBox/PopupText")!.GetComponent<Text>()!.text);
        // The open popup covers the screen: a tap on a slot reaches nothing.
        H.Click((RectTransform)Slot(1).transform);
        Assert.NotEqual(GameController.Mode.PlacingDino, GC.CurrentMode);

        H.Click(Rect("PopUpUI/PopupWindow/PopupBox/PopupCancelButton"));
        H.Step(20);
        Assert.False(UI.IsExitPopupShown);
        Assert.Equal(SceneNames.Play, H.World.ActiveSceneName);

        // Opening the popup again after staying shows that closing it leaves the back key working.
        H.PressKey(KeyCode.Escape);
        H.Step(20);
        H.Click(Rect("PopUpUI/PopupWindow/PopupBox/PopupOkButton"));
        H.Step();
        Assert.Equal(SceneNames.Title, H.World.ActiveSceneName);
        // Leaving costs one life and one win: lives go from 3 to 2 and wins from 2 to 1. The play
        // state is saved as finished, so the match no longer counts as being played.
        Assert.Equal(2, SaveInfo.getSavedLifeCount());
        Assert.Equal(1, SaveInfo.getSavedWinCount());
        Assert.Equal(SaveInfo.PlayStateFinished, SaveInfo.getSavedPlayState());
    }

    [Fact]
    public void Action_buttons_only_switch_themselves_off()
    {
        OpenMatch();
        ChooseAndStart(2);
        var mode = GC.CurrentMode;
        UI.moveButtonFunction();
        // The argument true also collects buttons on inactive objects, so the count of three
        // doesn't depend on the panel being shown.
        var buttons = GameObject.Find("PlayCardUI")!.transform.Find("ActionButtonPanel")!.gameObject.GetComponentsInChildren<Button>(true);
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, b => Assert.False(b.interactable));
        Assert.Equal(mode, GC.CurrentMode);
        // The player still has the 1 energy of the first turn, so the call spent nothing.
        Assert.Equal(0, GC.GetPlayerEnergy(EPlayer.Player1) - 1);
    }
}
