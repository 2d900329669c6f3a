using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Tests.Comfort;

namespace DinoOrbs.Game.Tests.Window;

/// <summary>
/// Players' names in their own scripts, drawn in a real (hidden) window: every letter comes from
/// a font that holds it, none turns into "?", and each name fits the match HUD's name box.
/// </summary>
[Collection("Profile")]
public class NameScriptWindowTests : ComfortTestBase
{
    public static TheoryData<string, string> Names => new()
    {
        { "Polish", "Łucja Wróbel" },
        { "Greek", "Αλέξανδρος" },
        { "Cyrillic", "Дмитрий Рекс" },
        { "Vietnamese", "Khủng Long" },
        { "Chinese", "恐龙大王" },
        { "Japanese", "恐竜のティラノ" },
        { "emoji", "Rex 😀" },
        { "Arabic", "ديناصور" },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_name_in_its_own_script_is_drawn_whole_and_fits_the_HUD(string script, string name)
    {
        SaveInfo.savePlayerName(name);
        Assert.Equal(name, SaveInfo.getSavedPlayerName());
        using var window = new RaylibPlatform(1024, 600, hidden: true);
        foreach (int scale in new[] { 100, 200 })
        {
            H.Platform.Width = 1024;
            H.Platform.Height = 600;
            Settings.UiScalePercent = scale;
            Layer.SettingsChanged();
            StartMatch();
            H.Step(3);
            window.BeginFrame(new List<InputEvent>());
            window.Present(H.World);

            var item = H.World.UI.BuildDrawList().Single(i => i.Graphic is Text { name: "MyNameText" });
            var label = (Text)item.Graphic;
            Assert.Equal(name, label.text);
            var layout = window.Text.Layout(label.text, label.bold, label.fontSize * item.Scale, float.PositiveInfinity);
            Assert.True(layout.Boxes == 0, $"{script}: {layout.Boxes} letters of \"{name}\" have no font");
            foreach (var run in layout.Lines.SelectMany(l => l))
            {
                Assert.NotNull(run.Face);
                string drawn = System.Text.Encoding.UTF8.GetString(run.Utf8, 0, run.Utf8.Length - 1);
                for (int c = 0, len; c < drawn.Length; c += len)
                {
                    int cp = TextPainter.CodepointAt(drawn, c, out len);
                    Assert.True(run.Face!.Has(cp), $"{script}: U+{cp:X4} is drawn from a face without it (raylib would show '?')");
                }
            }
            Assert.True(layout.Widths.Max() <= item.ScreenRect.width + 1,
                $"{script} at {scale} %: \"{name}\" is {layout.Widths.Max():0} px in a {item.ScreenRect.width:0} px box");
        }
    }

    [Fact]
    public void A_letter_no_font_holds_is_a_box_and_logged_once()
    {
        using var window = new RaylibPlatform(640, 360, hidden: true);
        const string name = "Rex \U000F0001";
        int before = Debug.Recent.Count(l => l.Contains("U+F0001"));
        var layout = window.Text.Layout(name, true, 22, float.PositiveInfinity);
        window.Text.Layout(name, false, 30, float.PositiveInfinity);
        Assert.Equal(1, layout.Boxes);
        var box = Assert.Single(layout.Lines[0], r => r.Face == null);
        Assert.True(box.Width > 5, "the box takes room");
        Assert.DoesNotContain(layout.Lines[0], r => r.Face != null && System.Text.Encoding.UTF8.GetString(r.Utf8).Contains('?'));
        Assert.Equal(1, Debug.Recent.Count(l => l.Contains("U+F0001")) - before);
    }
}
