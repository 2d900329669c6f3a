/*
 * Checks the input script language and its playback. InputScript.Parse turns text into a list of
 * steps or throws a FormatException, and ScriptPlayer carries the steps out as the host given to
 * it runs frames.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

public class InputScriptTests : EngineTestBase
{
    [Fact]
    public void A_script_parses_every_command_and_ignores_comments()
    {
        var s = InputScript.Parse("# start\nwait 30\nwait 1.5s\nclick 640 360 # centre\nmove 1 2\nkey escape\nclickon StartButton\nscreenshot a.png\n\nquit\n");
        // Comment lines and blank lines give no step, so the indexes below count commands and not
        // lines of text.
        Assert.Equal(new[] { InputScript.Op.Wait, InputScript.Op.Wait, InputScript.Op.Click, InputScript.Op.Move, InputScript.Op.Key,
            InputScript.Op.ClickOn, InputScript.Op.Screenshot, InputScript.Op.Quit }, s.Steps.Select(x => x.Op));
        // A bare number counts frames, while the suffix s means seconds at 60 frames each: 1.5 ×
        // 60 = 90.
        Assert.Equal(90, s.Steps[1].Frames);
        Assert.Equal(KeyCode.Escape, s.Steps[4].Key);
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown command")]
    [InlineData("wait", "needs more arguments")]
    [InlineData("wait -2", "not a frame count")]
    [InlineData("\nclick 10 abc", "line 2: 'abc' is not a number")]
    [InlineData("key Hyper", "unknown key")]
    [InlineData("click NaN 3", "not a number")]
    public void A_bad_line_is_refused_with_its_line_number(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_played_script_clicks_by_name_and_waits_frames()
    {
        var canvas = Canvas.Create("UI");
        var go = GameObject.CreateUI("StartButton", canvas.transform);
        go.AddComponent<Image>();
        var clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var player = new ScriptPlayer(InputScript.Parse("wait 5\nclickon StartButton\nwait 2\nclickon StartButton\n"), H.Host, Path.GetTempPath());
        // The two waits take 7 frames, so 20 leave ample room for both clicks and the end of the
        // script.
        H.Step(20);
        Assert.Equal(2, clicks);
        Assert.True(player.Finished);
    }
}
