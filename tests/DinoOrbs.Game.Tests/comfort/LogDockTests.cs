/*
 * Checks where the match log goes at various window sizes and UI scales: docked as a column at the
 * right, or folded into a tab with a drawer. Open sets up the window and a match with dinos on the
 * board, and the tests then compare rectangles and projected points in screen pixels. One test
 * measures the log's entries instead, wrapping their text with the painter's own routine to learn
 * how many lines each should have.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The match log covers nothing of the board: a column beside it, or a tab where no column fits.</summary>
public class LogDockTests : ComfortTestBase
{
    /// <summary>
    /// Size and scale are set and announced through SettingsChanged before the match starts, so the
    /// match opens in the layout under test.
    /// </summary>
    private void Open(int w, int h, int scale)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        Settings.UiScalePercent = scale;
        Layer.SettingsChanged();
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        // Two dinos on each side, on cells 1, 3, 9 and 11, so that the layout is measured with
        // both players on the board.
        foreach (var (row, cell, owner) in new[] { (0, 1, EPlayer.Player1), (2, 3, EPlayer.Player1), (8, 9, EPlayer.Player2), (11, 11, EPlayer.Player2) })
            Put(row, cell, owner);
        Settle();
        H.Step(3);
    }

    private static Rect ScreenRect(GameObject go) => ((RectTransform)go.transform).ScreenRect;

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1024, 600, 100)]
    [InlineData(2560, 1080, 200)]
    public void Where_a_column_fits_the_board_and_its_panels_stay_left_of_the_log(int w, int h, int scale)
    {
        Open(w, h, scale);
        Assert.True(Layer.Log.Docked);
        Assert.False(Layer.Log.TabShown);
        var log = ScreenRect(Find("MatchLogHolder/MatchLog").gameObject);
        for (int i = 0; i < 13; i++)
        {
            // The tile's far right corner, seen from the camera.
            var p = Camera.main!.WorldToScreenPoint(Cell(i).transform.position + new Vector3(12.4f, 0, 0));
            Assert.True(p.X < log.x, $"cell {i} reaches under the log at {w}×{h}");
        }
        // The two big dinos beside the board are seen whole too, not under the log nor cut by the window.
        foreach (var boss in new[] { "LeftPlayerBoss", "RightPlayerBoss" })
            foreach (var r in GameObject.Find(boss)!.GetComponentsInChildren<MeshRenderer>())
                foreach (var v in r.mesh!.vertices)
                {
                    // Each vertex goes from the model to the world and then to the screen, so the
                    // test follows the visible shape and not a looser bounding box.
                    var p = Camera.main!.WorldToScreenPoint(Vector3.Transform(v, r.transform.localToWorldMatrix));
                    Assert.True(p.X >= 0 && p.X < log.x && p.Y >= 0 && p.Y <= h, $"{boss} reaches under the log or off the screen at {w}×{h}");
                }
        var icons = GameObject.Find("PlayCardUI")!.transform.Find("HPIcons")!;
        for (int k = 0; k < icons.childCount; k++)
        {
            var panel = icons.GetChild(k);
            // Hidden panels are skipped, since their place on the screen covers nothing.
            if (!panel.gameObject.activeInHierarchy) continue;
            var r = ScreenRect(panel.gameObject);
            Assert.True(r.x + r.width <= log.x, $"{panel.gameObject.name} reaches under the log at {w}×{h}");
            Assert.True(r.x >= 0 && r.y >= 0 && r.y + r.height <= h, $"{panel.gameObject.name} runs off the screen at {w}×{h}");
        }
        AssertNoErrors();
    }

    // Each entry gets the room of the lines the window draws it in, at every UI scale: no blank line
    // under an entry that nearly fills the column, no entry running into the next.
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1024, 600, 100)]
    [InlineData(2560, 1440, 150)]
    public void Each_entry_is_given_the_lines_it_is_drawn_in(int w, int h, int scale)
    {
        Open(w, h, scale);
        const string words = "Computer's Tiranos strikes your Parasa on cell 6 from cell 7 and takes two of its hearts away for good";
        var cuts = words.Split(' ');
        // The sentence has 20 words, so this adds 17 entries, from 4 words up to all 20. Growing
        // by a word at a time, they include lengths close to where a line breaks, where a wrong
        // estimate shows first.
        for (int n = 4; n <= cuts.Length; n++) Layer.Log.Add(string.Join(' ', cuts.Take(n)), Color.white);
        H.Step(2);
        var metrics = TextMetrics.Regular!;
        float s = H.World.UI.ScaleFactor;
        foreach (var row in Layer.Log.ShownRows)
        {
            var r = ((RectTransform)row.transform).ScreenRect;
            // The font size in screen pixels; a character's advance in font units times em /
            // UnitsPerEm is then its width in pixels.
            float em = row.fontSize * s;
            var spans = new List<(int, int)>();
            // Wrapping fills spans with one item for each line. The width is rounded to the
            // nearest half pixel, so 200.3 becomes 200.5.
            DinoOrbs.Engine.Raylib.TextPainter.Wrap(row.text, 0, row.text.Length,
                cp => metrics.AdvanceUnits(cp) * em / metrics.UnitsPerEm, MathF.Round(r.width * 2) / 2, spans);
            // The row's height divided by the height of one line on the screen is the number of
            // lines it was given. A row of three lines must come out near 3; the 0.05 below only
            // absorbs rounding.
            float given = r.height / (TextMetrics.LineHeight(row.fontSize) * s);
            Assert.True(MathF.Abs(given - spans.Count) < 0.05f, $"\"{row.text}\" is drawn in {spans.Count} lines and given {given:0.00} at {w}×{h} {scale} %");
        }
        AssertNoErrors();
    }

    [Theory]
    [InlineData(1024, 600, 200)]
    [InlineData(1280, 720, 200)]
    public void Where_no_column_fits_the_log_is_a_tab_that_opens_a_drawer(int w, int h, int scale)
    {
        Open(w, h, scale);
        Assert.False(Layer.Log.Docked);
        Assert.True(Layer.Log.TabShown);
        Assert.False(Layer.Log.Visible);
        // With no column, the board's framing must reserve no room at the right.
        Assert.Equal(0, BoardFraming.Main!.RightColumn);

        H.Click((RectTransform)Layer.Log.Tab.transform);
        H.Step();
        Assert.True(Layer.Log.Visible);
        Assert.Contains("Turn 1: your move", Layer.Log.ShownRows.Select(r => r.text));
        H.PressKey(KeyCode.L);
        H.Step();
        Assert.False(Layer.Log.Visible);
        // L closed the drawer, but the saved choice to show the log is still on.
        Assert.True(Reloaded(DataDir).ShowMatchLog); // the drawer is no setting
        AssertNoErrors();
    }
}
