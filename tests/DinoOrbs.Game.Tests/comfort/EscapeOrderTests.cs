/*
 * Checks that Escape goes to an open settings or help window before the scene reacts to it, on the
 * title, in the collection, in a match and at the card choice. Each test opens a window through
 * Open, presses Escape and checks that the window is gone and the scene is as before. A second
 * Escape must then have the scene's own effect, or none at the card choice. The theories run with
 * both entries of Windows, the facts with the settings alone.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>Escape closes the layer's own window first, and only then does what the scene does.</summary>
public class EscapeOrderTests : ComfortTestBase
{
    public static TheoryData<string, bool> Windows => new() { { "settings", true }, { "help", false } };

    private void Open(bool settings)
    {
        // The gear click and F1 are real input, and Layer.Blocked must be true afterwards, or the
        // Escape that follows would have no window to close.
        if (settings) H.Click((RectTransform)Layer.Gear.transform);
        else H.PressKey(KeyCode.F1);
        Assert.True(Layer.Blocked);
    }

    [Theory, MemberData(nameof(Windows))]
    public void On_the_title_the_first_Escape_closes_the_window_the_second_quits(string _, bool settings)
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(3);
        Open(settings);
        H.PressKey(KeyCode.Escape);
        Assert.False(Layer.Blocked);
        Assert.False(Application.QuitRequested);
        H.PressKey(KeyCode.Escape);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void In_the_collection_Escape_closes_the_settings_then_goes_to_the_title()
    {
        H.World.LoadSceneNow(SceneNames.Manage);
        H.Step(3);
        Open(settings: true);
        H.PressKey(KeyCode.Escape);
        // The frame gives a scene change the same time to happen as after the second Escape, so
        // staying in the collection here means something.
        H.Step();
        Assert.False(Layer.Blocked);
        Assert.Equal(SceneNames.Manage, H.World.ActiveSceneName);
        H.PressKey(KeyCode.Escape);
        H.Step();
        Assert.Equal(SceneNames.Title, H.World.ActiveSceneName);
    }

    [Theory, MemberData(nameof(Windows))]
    public void In_a_match_Escape_closes_the_window_before_the_leave_popup_opens(string _, bool settings)
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        Open(settings);
        H.PressKey(KeyCode.Escape);
        Assert.False(Layer.Blocked);
        Assert.False(UI.IsExitPopupShown);
        H.PressKey(KeyCode.Escape);
        Assert.True(UI.IsExitPopupShown);
        AssertNoErrors();
    }

    [Fact]
    public void The_card_choice_ignores_Escape_with_or_without_the_settings()
    {
        StartMatch();
        UI.cardSelectUI!.enabled = true;
        Open(settings: true);
        H.PressKey(KeyCode.Escape);
        Assert.False(Layer.Blocked);
        H.PressKey(KeyCode.Escape);
        Assert.False(UI.IsExitPopupShown);
        Assert.Equal(SceneNames.Play, H.World.ActiveSceneName);
        // Still enabled after two presses: neither Escape dismissed the card choice.
        Assert.True(UI.cardSelectUI.enabled);
    }
}
