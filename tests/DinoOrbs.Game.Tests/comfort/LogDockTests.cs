using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The match log covers nothing of the board: a column beside it, or a tab where no column fits.</summary>
public class LogDockTests : ComfortTestBase
{
    private void Open(int w, int h, int scale)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        Settings.UiScalePercent = scale;
        Layer.SettingsChanged();
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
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
        var icons = GameObject.Find("PlayCardUI")!.transform.Find("HPIcons")!;
        for (int k = 0; k < icons.childCount; k++)
        {
            var panel = icons.GetChild(k);
            if (!panel.gameObject.activeInHierarchy) continue;
            var r = ScreenRect(panel.gameObject);
            Assert.True(r.x + r.width <= log.x, $"{panel.gameObject.name} reaches under the log at {w}×{h}");
            Assert.True(r.x >= 0 && r.y >= 0 && r.y + r.height <= h, $"{panel.gameObject.name} runs off the screen at {w}×{h}");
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
        Assert.Equal(0, BoardFraming.Main!.RightColumn);

        H.Click((RectTransform)Layer.Log.Tab.transform);
        H.Step();
        Assert.True(Layer.Log.Visible);
        Assert.Contains("Turn 1: your move", Layer.Log.ShownRows.Select(r => r.text));
        H.PressKey(KeyCode.L);
        H.Step();
        Assert.False(Layer.Log.Visible);
        Assert.True(Reloaded(DataDir).ShowMatchLog); // the drawer is no setting
        AssertNoErrors();
    }
}
