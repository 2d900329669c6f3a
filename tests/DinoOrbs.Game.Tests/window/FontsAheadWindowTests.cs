/*
 * Opens a hidden window with a list of texts to rasterise ahead, draws the title, and checks the
 * faces used. One case passes the title's own texts, so sizes made ahead must be used; the other
 * passes sizes the title lacks, so none may be. In both, every drawn run needs a texture and all
 * its letters. Two more frames then show that nothing is left waiting.
 */
using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Tests.Match;

namespace DinoOrbs.Game.Tests.Window;

/// <summary>
/// The title's fonts, rasterised while the window opens, in a real (hidden) window: the first
/// frame draws every text from a face that is uploaded and holds its letters, and what no text
/// asked for is freed after the next frame.
/// </summary>
[Collection("Profile")]
public class FontsAheadWindowTests : MatchTestBase
{
    [Theory]
    [InlineData("the title's own texts", true)]
    [InlineData("texts of another size", false)]
    public void The_first_frame_draws_its_texts_from_ready_faces(string ahead, bool titleTexts)
    {
        // The title is laid out before the window exists, because its draw list supplies the texts
        // to prepare.
        H.World.LoadSceneNow(SceneNames.Title);
        H.World.UI.Layout();
        var texts = titleTexts
            ? TextRequest.Of(H.World.UI.BuildDrawList())
            : [new TextRequest(false, 13.5f, "Not on the title"), new TextRequest(true, 71f, "Nor this")];
        // Added in both cases, so they differ only in the sized texts.
        texts.Add(new TextRequest(false, 0, Texts.Characters()));
        // The task is already complete, so the window never waits for the list.
        using var window = new RaylibPlatform(H.Platform.Width, H.Platform.Height, hidden: true, firstTexts: Task.FromResult(texts));
        H.Step(1);
        window.BeginFrame(new List<InputEvent>());
        window.Present(H.World);

        if (titleTexts) Assert.True(window.Fonts.SentAhead >= 5, $"{ahead}: only {window.Fonts.SentAhead} sizes came from those rasterised ahead");
        else Assert.Equal(0, window.Fonts.SentAhead);
        int drawn = 0;
        foreach (var item in H.World.UI.BuildDrawList())
        {
            if (item.Graphic is not Text { text.Length: > 0 } label || item.Tint.a <= 0) continue;
            // The size is fitted to the box as for drawing, and the endless width keeps the layout
            // from wrapping.
            var layout = window.Text.Layout(label.text, label.bold, label.FittedPixels(label.fontSize * item.Scale, item.ScreenRect.width, item.ScreenRect.height), float.PositiveInfinity);
            foreach (var run in layout.Lines.SelectMany(l => l))
            {
                Assert.True(run.Face!.Font.Texture.Id != 0, $"{ahead}: \"{label.text}\" is drawn from a face with no texture");
                string shown = System.Text.Encoding.UTF8.GetString(run.Utf8, 0, run.Utf8.Length - 1);
                // CodepointAt sets len, so a letter that takes two chars is stepped over whole.
                for (int c = 0, len; c < shown.Length; c += len)
                    Assert.True(run.Face.Has(TextPainter.CodepointAt(shown, c, out len)), $"{ahead}: \"{label.text}\" lacks a letter");
            }
            drawn++;
        }
        // Guards against an empty pass: with no labels drawn, the loop above would check nothing.
        Assert.True(drawn > 5, $"the title drew {drawn} texts");

        for (int i = 0; i < 2; i++)
        {
            window.BeginFrame(new List<InputEvent>());
            window.Present(H.World);
        }
        Assert.Equal(0, window.Fonts.WaitingToSend);
    }
}
