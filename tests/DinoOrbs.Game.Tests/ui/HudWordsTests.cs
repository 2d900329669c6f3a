/*
 * Checks what the desktop screens say and how the point panel shows a change. The first test plays
 * into a match, adds points and watches the label frame by frame, then compares the captions'
 * places with their values. The second loads the title, collection and match scenes in turn and
 * searches their texts for one unwanted word.
 */
using System.Text.RegularExpressions;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs.Game.Tests.Ui;

/// <summary>The point panel's captions and pulse, and the desktop's own words on every screen.</summary>
public class HudWordsTests : UiTestBase
{
    private Text Label(string name) => GameObject.Find("PlayCardUI/PointPanel/" + name)!.GetComponent<Text>()!;

    [Fact]
    public void Points_pulse_as_a_scale_while_the_number_changes_at_once_and_captions_stand_beside_the_values()
    {
        OpenMatch(wins: 3);
        ChooseAndStart(2);
        var points = Label("PointText");
        // Any pulse from the start of the match must be over first, or the peak measured below
        // could belong to it.
        H.Step(40);
        Assert.Equal(Vector3.One, points.transform.localScale);

        GC.addPlayerPoint(4);
        Assert.Equal("40", points.text); // read back by the result: never a counting text
        Assert.Equal(40, UI.getPlayerPoint());
        float peak = 1;
        for (int i = 0; i < 30; i++)
        {
            H.Step();
            Assert.Equal("40", points.text);
            peak = MathF.Max(peak, points.transform.localScale.X);
        }
        // The peak starts at 1, so a label that never swells fails here. The scale must also be
        // back at exactly one within the 30 frames.
        Assert.True(peak > 1.2f, $"the label should swell, peaked at {peak}");
        Assert.Equal(Vector3.One, points.transform.localScale);

        Assert.Equal("W.3", Label("WinText").text);
        Assert.Equal(3, UI.getWinPoint());
        // The screen rectangles are read straight after this, so the layout has to be up to date.
        H.World.UI.Layout();
        foreach (var (value, caption, word) in new[] { ("WinText", "WinCaption", "WINS"), ("PointText", "PointCaption", "POINTS") })
        {
            Assert.Equal(word, Label(caption).text);
            var v = Label(value).rectTransform.ScreenRect;
            var c = Label(caption).rectTransform.ScreenRect;
            // If a value ends at x = 100, its caption may start anywhere from 99 to just below
            // 112.
            Assert.True(c.xMin >= v.xMax - 1 && c.xMin - v.xMax < 12, $"{word} should sit just right of its value");
        }
        AssertNoErrors();
    }

    [Fact]
    public void No_screen_of_the_desktop_game_says_tap()
    {
        // The word boundary lets "Tap" and "tapping" match, but not "staple".
        var tap = new Regex(@"\btap", RegexOptions.IgnoreCase);
        SaveInfo.saveDinoCards(",2,5,8,");
        foreach (var scene in new[] { SceneNames.Title, SceneNames.Manage, SceneNames.Play })
        {
            H.World.LoadSceneNow(scene);
            H.Step(3);
            var said = H.World.Objects.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<Text>()).Select(t => t.text).Where(t => tap.IsMatch(t)).ToList();
            Assert.True(said.Count == 0, scene + ": " + string.Join(" | ", said));
        }
    }
}
