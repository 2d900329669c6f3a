using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using Mode = DinoOrbs.Game.Match.GameController.Mode;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>The tooltip never covers the cell it describes, nor the lit cells the player is about to click.</summary>
[Collection("Profile")]
public class TooltipPlacementTests : ComfortTestBase
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void The_tooltip_keeps_clear_of_the_pointed_cell_and_the_lit_ones(int w, int h)
    {
        H.Platform.Width = w;
        H.Platform.Height = h;
        StartMatch(level: 3);
        EmptyComputerTurns();
        RunTurnToPlayer();
        var unit = Put(2, 4, EPlayer.Player1);
        Settle();
        unit.Unfreeze();

        // Placing: the three cells beside the orb are lit.
        GC._createDinoInfo = Card(2);
        GC.CurrentMode = Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        foreach (int cell in new[] { 1, 2, 3 }) AssertClear(cell, w, h);

        // A selected dino: the cells it may move to are lit.
        GC.SwitchToWaitingMode();
        H.ClickOn(unit.gameObject);
        Assert.True(FC.IsSelectedDino());
        var lit = Enumerable.Range(0, 13).Where(i => Cell(i).HasCursorObject()).ToList();
        Assert.NotEmpty(lit);
        foreach (int cell in lit) AssertClear(cell, w, h);
        AssertNoErrors();
    }

    private void AssertClear(int pointed, int w, int h)
    {
        Hover(Cell(pointed).gameObject);
        H.Step();
        Assert.True(Layer.Tooltip.Shown, $"no tooltip over cell {pointed}");
        var box = ((RectTransform)GameObject.Find("Tooltip")!.transform).ScreenRect;
        for (int i = 0; i < 13; i++)
        {
            if (i != pointed && !Cell(i).HasCursorObject()) continue;
            // The middle of the top face, where a player clicks.
            var c = Camera.main!.WorldToScreenPoint(Cell(i).transform.position);
            var e = Camera.main!.WorldToScreenPoint(Cell(i).transform.position + new Vector3(7, 0, 0));
            float r = MathF.Abs(e.X - c.X);
            bool covers = c.X + r > box.x && c.X - r < box.x + box.width && c.Y + r * 0.6f > box.y && c.Y - r * 0.6f < box.y + box.height;
            Assert.False(covers, $"at {w}×{h} the tooltip over cell {pointed} covers cell {i}");
        }
    }
}
