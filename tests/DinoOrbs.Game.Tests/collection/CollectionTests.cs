/*
 * Drives the card collection screen through real clicks: paging, selecting, deleting, and earning
 * a card by watching a video. Open saves a card list and loads the scene, after which the tests
 * read the pages through Page and Visible and compare them with the saved profile. A list is text
 * such as \",2,5,8,\", and classes 1, 2 and 3 are red, blue and yellow, shown on pages 0, 1 and 2.
 * A video reward starts a sequence that turns a wheel and then reveals the card;
 * RunningNewCardSequences returns to 0 when it is over.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Collection;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Local;

namespace DinoOrbs.Game.Tests.Collection;

public class CollectionTests : SceneTestBase
{
    /// <summary>
    /// Looked up on each use, because loading the scene again creates another manager and a stored
    /// one would be stale.
    /// </summary>
    private CardManager M => Obj(CardManager.ObjectName).GetComponent<CardManager>()!;

    private void Open(string cards = Globals.DEFAULT_CARDS_DATA)
    {
        // Saved before the scene loads, since the pages are filled from the saved list.
        SaveInfo.saveDinoCards(cards);
        Load(SceneNames.Manage);
        H.Step(2);
    }

    /// <summary>
    /// A destroyed child can still be listed under its parent, so it is filtered out and only live
    /// cards are counted.
    /// </summary>
    private List<CardButtonModel> Page(GameObject? container) =>
        container!.transform.Children.Where(c => !c.gameObject.IsDestroyed).Select(c => c.gameObject.GetComponent<CardButtonModel>()!).ToList();

    /// <summary>
    /// Pages are shown by moving them, so the position tells which one is in view, not the active
    /// flag.
    /// </summary>
    private bool Visible(int page) => Mathf.SamePosition(M.colorPanels[page]!.transform.localPosition, CardManager.ShownPagePosition);

    /// <summary>A list with <paramref name="n"/> distinct rows of a class.</summary>
    private static string Rows(params (int cls, int n)[] want)
    {
        // The commas at both ends let a card be searched for as \",5,\" without also matching 15.
        // A class with fewer than n cards gives as many as it has.
        var s = ",";
        foreach (var (cls, n) in want)
            foreach (var d in DinoLibrary.Dinos.Where(d => d.ClassType == cls).Take(n)) s += d.DinoIndex + ",";
        return s;
    }

    [Fact]
    public void Default_list_shows_one_card_per_page_with_red_first()
    {
        Open();
        Assert.Equal(new[] { 2 }, Page(M.redCardsContent).Select(c => c.getDinoInfo().DinoIndex));
        Assert.Equal(new[] { 5 }, Page(M.blueCardsContent).Select(c => c.getDinoInfo().DinoIndex));
        Assert.Equal(new[] { 8 }, Page(M.yellowCardsContent).Select(c => c.getDinoInfo().DinoIndex));
        Assert.Equal("1_3", Page(M.redCardsContent)[0].name);
        Assert.True(Visible(0));
        Assert.False(Visible(1) || Visible(2));
        Assert.False(M.deleteCardButton!.interactable);
        Assert.True(M.newCardButton!.interactable);
    }

    /// <summary>
    /// In the second list x is no number, 99 and -1 name no card and one piece is empty. That
    /// leaves 3, 4 and 5, which are all blue.
    /// </summary>
    [Theory]
    [InlineData(",", 0, 0, 0)]
    [InlineData(",x,99,-1,3,4,,5,", 0, 3, 0)]
    public void Unusable_pieces_are_skipped(string list, int red, int blue, int yellow)
    {
        Open(list);
        Assert.Equal(red, Page(M.redCardsContent).Count);
        Assert.Equal(blue, Page(M.blueCardsContent).Count);
        Assert.Equal(yellow, Page(M.yellowCardsContent).Count);
        ClickOn("ClassTab2");
        Assert.True(Visible(1));
        Assert.False(Visible(0));
    }

    [Fact]
    public void Tapping_selects_deselects_and_moves_the_selection_and_tabs_clear_it()
    {
        // Two red cards are needed to see the selection move from one to the other.
        Open(Rows((1, 2)));
        var (a, b) = (Page(M.redCardsContent)[0], Page(M.redCardsContent)[1]);
        var hint = Obj("SelectHint").GetComponent<Text>()!;
        Assert.Equal(SelectionHint.Idle, hint.text);
        Assert.Equal("RED · 2 of 6 cards", M.colorPanels[0]!.transform.Find("PageCount")!.gameObject.GetComponent<Text>()!.text);
        ClickOn(a.gameObject);
        Assert.True(a.getSelectFlag());
        Assert.True(M.deleteCardButton!.interactable);
        // Marked beyond a hover tint: the frame and a tag, and the hint says what comes next.
        Assert.True(a.transform.Find("SelectImage/SelectedTag")!.gameObject.activeInHierarchy);
        Assert.False(b.transform.Find("SelectImage/SelectedTag")!.gameObject.activeInHierarchy);
        Assert.Equal(SelectionHint.Selected, hint.text);
        // Clicking another card moves the selection in one step, and clicking the selected card
        // again clears it.
        ClickOn(b.gameObject);
        Assert.False(a.getSelectFlag());
        Assert.True(b.getSelectFlag());
        ClickOn(b.gameObject);
        Assert.False(b.getSelectFlag());
        Assert.False(M.deleteCardButton.interactable);
        Assert.Equal(SelectionHint.Idle, hint.text);
        ClickOn(a.gameObject);
        // The first tab is already open; pressing it still clears the selection and leaves the
        // page where it is.
        ClickOn("ClassTab1");
        Assert.False(a.getSelectFlag());
        Assert.False(M.deleteCardButton.interactable);
        Assert.True(Visible(0));
    }

    [Fact]
    public void Deleting_the_selected_card_removes_it_everywhere()
    {
        Open();
        ClickOn(Page(M.redCardsContent)[0].gameObject);
        ClickOn("DeleteCardButton");
        Assert.True(M.PopupUI!.enabled);
        Assert.Equal(CardManager.DeleteQuestionText, Obj("PopupText").GetComponent<Text>()!.text);
        // The caption names the card and warns that it is the last of its class.
        var caption = Obj(CardManager.PopupCaptionName).GetComponent<Text>()!.text;
        // The name is read before the deletion is confirmed, while the card is still on the page.
        Assert.StartsWith(Card(Page(M.redCardsContent)[0]) + " (red) will leave your collection for good.", caption);
        Assert.Contains("You will have no red card left.", caption);
        ClickOn("PopupOkButton");
        // One step lets the deleted card's object go before the page is counted.
        H.Step();
        Assert.Empty(Page(M.redCardsContent));
        Assert.Empty(M.redAllDinoInfoList!);
        // The page, the manager's list and the saved text each hold the cards, so all three are
        // checked.
        Assert.Equal(",5,8,", SaveInfo.getSavedDinos());
        Assert.False(M.deleteCardButton!.interactable);
        Assert.False(M.PopupUI.enabled);
    }

    [Fact]
    public void Deleting_one_of_two_cards_of_a_class_names_it_without_the_last_card_warning()
    {
        Open(Rows((1, 2)));
        ClickOn(Page(M.redCardsContent)[1].gameObject);
        ClickOn("DeleteCardButton");
        var caption = Obj(CardManager.PopupCaptionName).GetComponent<Text>()!.text;
        Assert.StartsWith(Card(Page(M.redCardsContent)[1]), caption);
        // Only the last-card warning contains the word \"left\", so its absence shows that the
        // warning was not given.
        Assert.DoesNotContain("left", caption);
    }

    private static string Card(CardButtonModel button) => button.getDinoInfo().DinoName;

    [Fact]
    public void A_cancelled_offer_leaves_nothing_behind_for_a_later_delete()
    {
        Open();
        // The offer depends on a loaded video, so the test waits for one before pressing the
        // button.
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("NewCardButton");
        Assert.Equal(CardManager.NewCardOfferText, Obj("PopupText").GetComponent<Text>()!.text);
        Assert.Equal(CardManager.NewCardOfferCaption, Obj(CardManager.PopupCaptionName).GetComponent<Text>()!.text);
        ClickOn("PopupCancelButton");
        ClickOn(Page(M.redCardsContent)[0].gameObject);
        ClickOn("DeleteCardButton");
        // The same OK button serves both questions. If the cancelled offer were still pending,
        // this press would start a video instead of only deleting the card.
        ClickOn("PopupOkButton");
        H.Step();
        Assert.False(Video.IsShowing);
        Assert.Equal(",5,8,", SaveInfo.getSavedDinos());
    }

    [Fact]
    public void With_every_class_full_the_offer_becomes_the_no_room_notice()
    {
        // Six cards of each class make all 18 places full, so there is nothing a video could pay
        // out.
        Open(Rows((1, 6), (2, 6), (3, 6)));
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("NewCardButton");
        Assert.Equal(CardManager.NoRoomText, Obj("PopupText").GetComponent<Text>()!.text);
        Assert.False(M.requestNewCardFlag);
        ClickOn("PopupOkButton");
        Assert.False(Video.IsShowing);
        // The request is logged only when a video is asked for, so the log file must not even
        // exist.
        Assert.False(File.Exists(Path.Combine(DataDir, LocalAnalytics.FileName)));
    }

    [Fact]
    public void A_watched_video_brings_a_new_card_and_the_event_is_logged()
    {
        Video.Seconds = 1f;
        Open();
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("NewCardButton");
        ClickOn("PopupOkButton");
        Assert.True(Video.IsShowing);
        // Slightly longer than the one-second video, so the reward has arrived but the wheel is
        // still turning.
        H.RunSeconds(1.1f);
        Assert.True(M.createPanel!.activeSelf);
        Assert.True(Obj("WheelImage").GetComponent<RotateWheel>()!.RotateWheelFlag);
        Assert.True(H.RunUntil(() => M.RunningNewCardSequences == 0, 60 * 5));
        Assert.False(Obj("WheelImage").GetComponent<RotateWheel>()!.RotateWheelFlag);
        Assert.True(Obj("HighlightImage").GetComponent<Image>()!.enabled);
        var shown = Page(M.newCardsContent).Single().getDinoInfo();
        // The card on display and the saved collection must agree; showing it alone would lose it
        // at the next load.
        Assert.True(SaveInfo.hasDino(shown.DinoIndex));
        Assert.Contains(H.World.Audio.History, e => e.Contains(CardSounds.NewCard.name));
        Assert.Contains("\"QORVA_req_new_card\"", File.ReadAllText(Path.Combine(DataDir, LocalAnalytics.FileName)));

        // The revealed card closes the display and is gone.
        ClickOn(Page(M.newCardsContent).Single().gameObject);
        H.Step();
        Assert.False(M.createPanel.activeSelf);
        Assert.Empty(Page(M.newCardsContent));
    }

    [Fact]
    public void Leaving_during_the_wheel_keeps_the_card_the_video_paid_for()
    {
        Video.Seconds = 0.5f;
        Open(","); // no card yet, so the draw is always new
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("NewCardButton");
        ClickOn("PopupOkButton");
        // Stops as soon as the sequence has started, which is the moment at which leaving could
        // lose the card.
        Assert.True(H.RunUntil(() => M.RunningNewCardSequences == 1, 60));
        // The reward has come: the card is in the profile before the wheel has stopped.
        int card = SaveInfo.getSavedDinos().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).Single();
        H.PressKey(KeyCode.Escape);
        H.Step();
        Assert.Equal(SceneNames.Title, Scene);

        Load(SceneNames.Manage);
        H.Step(2);
        // Which card comes is random, so its page is found through the class of the card that was
        // saved.
        var page = M.ContainerFor(DinoLibrary.Dinos[card].ClassType);
        Assert.Contains(Page(page), b => b.getDinoInfo().DinoIndex == card);
    }

    /// <summary>Seeds the draw so that the next card is known, and opens a collection owning it or not.</summary>
    private DinoInfo OpenBeforeADraw(bool ownIt)
    {
        const int seed = 41;
        DinoOrbs.Engine.Random.InitState(seed);
        // Draws once just to learn what this seed gives. The collection then holds that card or
        // none, so no class is full and the first draw is accepted.
        var next = DinoLibrary.GetRandomDinoProperty();
        Open(ownIt ? "," + next.DinoIndex + "," : ",");
        // Seeded again after the scene has loaded, so random numbers used up by the peek or by
        // loading cannot shift the draw.
        DinoOrbs.Engine.Random.InitState(seed);
        return next;
    }

    [Theory]
    [InlineData(false, "NEW CARD!")]
    [InlineData(true, "ALREADY IN YOUR COLLECTION")]
    public void The_reveal_says_whether_the_card_is_new_and_the_page_then_shows_it_selected(bool owned, string caption)
    {
        var card = OpenBeforeADraw(owned);
        int before = Page(M.ContainerFor(card.ClassType)).Count;
        // Called directly, without the video, because only the reveal is tested here.
        M.createNewCard();
        H.Step();
        var title = Obj("CreateTitle").GetComponent<Text>()!;
        var hint = Obj("CreateHint").GetComponent<Text>()!;
        // The title and hint stay hidden while the wheel turns, so they cannot give the result
        // away early.
        Assert.False(title.enabled);
        Assert.False(hint.enabled);
        Assert.True(H.RunUntil(() => M.RunningNewCardSequences == 0, 60 * 10));
        Assert.Equal((true, caption), (title.enabled, title.text));
        Assert.True(hint.enabled);
        // A card already owned is revealed too but must not be added a second time.
        Assert.Equal(before + (owned ? 0 : 1), Page(M.ContainerFor(card.ClassType)).Count);

        ClickOn(Page(M.newCardsContent).Single().gameObject);
        H.Step();
        Assert.False(M.createPanel!.activeSelf);
        // Classes count from 1 and pages from 0, so a blue card of class 2 opens page 1.
        Assert.True(Visible(card.ClassType - 1));
        var marked = Page(M.ContainerFor(card.ClassType)).Where(b => b.getSelectFlag()).ToList();
        // Exactly one card may be selected, and it must be the one just revealed.
        Assert.Equal(card.DinoIndex, Assert.Single(marked).getDinoInfo().DinoIndex);
        Assert.True(M.deleteCardButton!.interactable);
    }

    [Fact]
    public void Full_classes_are_redrawn_until_a_class_with_room_comes_up()
    {
        // Only yellow has a free place, so whatever the random draws give, the accepted card must
        // be yellow.
        string owned = Rows((1, 6), (2, 6), (3, 5));
        Open(owned);
        M.createNewCard();
        Assert.True(H.RunUntil(() => M.RunningNewCardSequences == 0, 60 * 60));
        var drawn = Page(M.newCardsContent).Single().getDinoInfo();
        Assert.Equal(3, drawn.ClassType);
        // A drawn card already owned is shown but not added.
        int expectYellow = owned.Contains("," + drawn.DinoIndex + ",") ? 5 : 6;
        Assert.Equal(expectYellow, Page(M.yellowCardsContent).Count);
        Assert.Equal(6, Page(M.redCardsContent).Count);
        Assert.Equal(6, Page(M.blueCardsContent).Count);
        // The manager's own list has to stay in step with the buttons on the page.
        Assert.Equal(expectYellow, M.yellowAllDinoInfoList!.Count);
    }

    [Fact]
    public void A_new_card_with_every_class_full_ends_at_once_and_changes_nothing()
    {
        string owned = Rows((1, 6), (2, 6), (3, 6));
        Open(owned);
        M.createNewCard();
        // Checked without a step in between: the sequence must refuse at once, since drawing until
        // a class has room would never end.
        Assert.Equal(0, M.RunningNewCardSequences);
        Assert.Equal(owned, SaveInfo.getSavedDinos());
        Assert.Empty(Page(M.newCardsContent));
    }

    [Fact]
    public void A_class_over_the_limit_counts_as_having_room()
    {
        // Seven red cards can come from a cloud list; the full test is equality.
        Open(Rows((1, 7), (2, 6), (3, 6)));
        // Blue and yellow are full at 6, but 7 is not equal to 6, so red counts as open and the
        // offer is made.
        ClickOn("NewCardButton");
        Assert.True(M.requestNewCardFlag);
    }

    [Fact]
    public void Reward_goes_to_the_collection_that_is_open_now()
    {
        Video.Seconds = 0.5f;
        Open();
        H.RunUntil(() => Video.IsLoaded(), 60);
        ClickOn("NewCardButton");
        ClickOn("PopupOkButton");
        H.RunSeconds(0.6f);
        // Lets the first reward finish completely before the scene is left.
        H.RunUntil(() => M.RunningNewCardSequences == 0, 600);

        // Leaving and returning replaces the manager, and the new one has to take over the reward.
        Load(SceneNames.Title);
        Load(SceneNames.Manage);
        H.Step(2);
        H.RunUntil(() => Video.IsLoaded(), 120);
        ClickOn("NewCardButton");
        ClickOn("PopupOkButton");
        H.RunSeconds(0.6f);
        // One running sequence shows that the open collection got the reward. One handler shows
        // that the earlier manager's was removed; a leftover would answer the same video as well.
        Assert.Equal(1, M.RunningNewCardSequences);
        Assert.Equal(1, Video.RewardHandlerCount);
    }

    [Fact]
    public void Back_key_leaves_for_the_title_even_with_the_popup_open()
    {
        Open();
        // The popup is left open on purpose, so that the back key is pressed while it waits for an
        // answer.
        ClickOn("NewCardButton");
        H.PressKey(KeyCode.Escape);
        H.Step();
        Assert.Equal(SceneNames.Title, Scene);
    }

    [Fact]
    public void Mobile_deletion_uploads_the_profile()
    {
        // The platform is switched before the title loads, and the test then waits for the
        // sign-in, because the upload needs an authenticated player.
        Mobile();
        Load(SceneNames.Title);
        H.RunUntil(() => GameServices.Games.IsAuthenticated, 300);
        Open();
        ClickOn(Page(M.redCardsContent)[0].gameObject);
        ClickOn("DeleteCardButton");
        ClickOn("PopupOkButton");
        // The upload finishes a little after the deletion, so it is given half a second.
        H.RunSeconds(0.5f);
        Assert.Equal(SaveInfo.CloudProfileText(), Games.CommittedTexts.Last());
        // The card list is the last part of the profile text, after a #, so the ending proves that
        // the upload was made after card 2 had been removed.
        Assert.EndsWith("#,5,8,", Games.CommittedTexts.Last());
    }
}

