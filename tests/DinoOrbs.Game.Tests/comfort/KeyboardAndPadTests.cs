/*
 * Drives the match, the collection and the title by keys and pad, and reads the outcome from the
 * FocusNavigator and the game's state. TabTo and TabUntil press Tab until the wanted target has
 * the focus, and the tests then act on it with Enter or Space or move on with the arrows. The
 * focus is active only while keys or pad lead: a mouse move ends it, so Focus.Active is checked
 * before Focus.Current is used.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>A match and its screens without a mouse: focus by Tab, arrows or the D-pad, Enter or A to act.</summary>
[Collection("Profile")]
public class KeyboardAndPadTests : ComfortTestBase
{
    private FocusNavigator Focus => H.World.UI.Focus;

    private void TabTo(string name, int limit = 60) => TabUntil(t => t.Name == name, name, limit);

    /// <summary>
    /// The condition is tested before each press, so a target that already has the focus costs no
    /// Tab. The loop also ends when the limit is used up, hence the second test in the assertion,
    /// whose message names where the focus stopped.
    /// </summary>
    private void TabUntil(Func<FocusTarget, bool> wanted, string what, int limit = 60)
    {
        for (int i = 0; i < limit && !(Focus.Active && wanted(Focus.Current!)); i++) H.PressKey(KeyCode.Tab);
        Assert.True(Focus.Active && wanted(Focus.Current!), $"Tab never reached {what}; at {Focus.Current?.Name}");
    }

    [Fact]
    public void A_card_is_played_onto_a_cell_by_keys_with_the_hover_look_and_Space_on_the_board_still_ends_the_turn()
    {
        DinoOrbs.Game.Profile.SaveInfo.saveDinoCards(",0,2,5,8,");
        H.World.LoadSceneNow(SceneNames.Play);
        H.Step(2);
        Bind();
        EmptyComputerTurns();
        // The card choice by keys: a card of the list, then START MATCH.
        TabUntil(t => t.Name.StartsWith(DinoOrbs.Game.Dinos.UIManager.CardButtonPrefix) && ((Component)t.Owner).transform.IsChildOf(GameObject.Find("AllCards")!.transform), "a card of the list");
        H.PressKey(KeyCode.Return);
        H.Step(2);
        TabTo("ConfirmButton");
        // On a focused button Space presses it as Enter does; on a board cell, further down, the
        // same key ends the turn.
        H.PressKey(KeyCode.Space);
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 20), "the match did not start");
        TabTo("CardButton_1");
        Assert.NotNull(Focus.Ring);
        H.PressKey(KeyCode.Return);
        Assert.Equal(GameController.Mode.PlacingDino, GC.CurrentMode);

        // Up from the cards reaches the board; the arrows walk its cells.
        var field = GC.GetComponent<FieldController>()!;
        H.PressKey(KeyCode.UpArrow);
        Assert.IsType<CellController>(Focus.Current!.Owner);
        // Kept so that the right arrow can be seen to reach another cell and not merely stay on
        // the board.
        var first = Focus.Current.Owner;
        H.PressKey(KeyCode.RightArrow);
        Assert.IsType<CellController>(Focus.Current!.Owner);
        Assert.NotEqual(first, Focus.Current.Owner);
        // Only a lit cell, one with a cursor object, takes the chosen card, so Tab goes on past
        // the dark ones.
        TabUntil(t => t.Owner is CellController c && c.HasCursorObject(), "a highlighted cell");
        // The cell is remembered before Enter, so the check for the new dino looks at this cell
        // wherever the focus is by then.
        var target = (CellController)Focus.Current!.Owner;
        // The cursor shows a cell's tooltip as the pointer would.
        H.Step(2);
        Assert.True(Layer.Tooltip.Shown, "the cell cursor shows the hover's tooltip");
        H.PressKey(KeyCode.Return);
        Assert.True(H.RunUntil(() => field.FieldContentType[target!.GonuPosNum] == CellContentEnum.Dino, 120), "Enter on the cell plays the card there");
        // The placing has to finish before Space is tried, so that the key is not pressed while
        // the game is still animating.
        Assert.True(H.RunUntil(() => GC.OngoingAnimationsCount == 0, 600));

        // On the board Space ends the turn as before.
        int turn = Globals.TurnCount;
        Assert.IsType<CellController>(Focus.Current!.Owner);
        H.PressKey(KeyCode.Space);
        // The count rises within the key press itself, with no further frame, and by exactly one.
        Assert.Equal(turn + 1, Globals.TurnCount);
        // A move of the mouse hands the pointer back.
        H.MoveMouse(new Vector2(5, 5));
        Assert.False(Focus.Active);
        AssertNoErrors();
    }

    [Fact]
    public void The_pad_switches_tabs_with_the_shoulders_goes_back_with_B_and_ends_the_turn_with_Start()
    {
        H.World.LoadSceneNow(SceneNames.Manage);
        H.Step(5);
        H.PressPad(PadButton.RightShoulder);
        H.Step(2);
        // The open class tab is drawn larger than its normal scale of 1, so its size tells which
        // tab is open; the 0.01 leaves room for rounding.
        Assert.True(GameObject.Find("ClassTab2")!.transform.localScale.X > 1.01f, "the right shoulder opens the next class");
        H.PressPad(PadButton.LeftShoulder);
        H.Step(2);
        Assert.True(GameObject.Find("ClassTab1")!.transform.localScale.X > 1.01f);

        H.Click((RectTransform)Layer.Gear.transform);
        Assert.True(Layer.SettingsOpen);
        H.PressPad(PadButton.B);
        Assert.False(Layer.SettingsOpen);
        Assert.Equal(SceneNames.Manage, H.World.ActiveSceneName); // B closed the window first, as Escape does

        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        int turn = Globals.TurnCount;
        H.PressPad(PadButton.Start);
        Assert.Equal(turn + 1, Globals.TurnCount);
    }

    [Fact]
    public void Only_what_a_click_could_reach_takes_focus_and_the_ring_follows_a_window_on_top()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(3);
        // Reaching the button first proves that it can take focus while nothing covers it, so its
        // absence below is due to the window.
        TabTo("StartButton");
        H.Click((RectTransform)Layer.Gear.transform);
        var names = Focus.Targets().Select(t => t.Name).ToList();
        Assert.DoesNotContain("StartButton", names); // under the settings window
        Assert.Contains("NameBox", names);
        H.PressKey(KeyCode.Tab);
        Assert.True(Focus.Active);
        // The focus was on the title's button before, so this Tab had to leave the covered screen
        // and enter the window.
        Assert.True(((Component)Focus.Current!.Owner).transform.IsChildOf(Layer.SettingsWindow.transform));
    }
}
