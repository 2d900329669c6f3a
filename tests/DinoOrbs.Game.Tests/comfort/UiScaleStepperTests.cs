/*
 * Clicks the UI scale buttons again and again at one fixed screen point, and checks after each
 * click that the button is still there and the settings window still fits the screen.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>Stepping the UI scale with the pointer resting on + or −: the button stays under it.</summary>
public class UiScaleStepperTests : ComfortTestBase
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    public void Plus_and_minus_stay_under_a_still_pointer_while_the_window_grows(int w, int h)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        H.World.LoadSceneNow(SceneNames.Title);
        H.Step(3);
        H.Click((RectTransform)Layer.Gear.transform);
        // Plus goes first and must leave the scale at 200, from where ten presses of Minus lead
        // back to 100, 10 a press on average.
        foreach (var (button, presses, percent) in new[] { ("Plus", 10, 200), ("Minus", 10, 100) })
        {
            var rt = Find("Settings/SettingsWindow/Rows/Row_UiScale/" + button);
            // Read once, before the first click. Read inside the loop it would follow the button,
            // and the check could not fail.
            var pointer = rt.ScreenRect.center;
            for (int i = 0; i < presses; i++)
            {
                H.Click(pointer);
                Assert.True(rt.ScreenRect.Contains(pointer), $"{button} left the pointer after {i + 1} clicks ({w}×{h})");
                var window = Find("Settings/SettingsWindow").ScreenRect;
                Assert.True(window.x >= -1 && window.y >= -1 && window.x + window.width <= w + 1 && window.y + window.height <= h + 1, "the window left the screen");
            }
            Assert.Equal(percent, Settings.UiScalePercent);
        }
    }
}
