using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>HP panels never hide a marked cell: they fade while one lies under them.</summary>
public class PanelSeeThroughTests : MatchTestBase
{
    [Fact]
    public void A_panel_over_a_legal_move_fades_until_the_marks_go()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        var d = Put(2, 2, EPlayer.Player1);
        Settle();
        d.Unfreeze();
        var panel = d.HpPanel!;
        var fade = panel.GetComponent<PanelSeeThrough>()!;
        var frame = panel.GetComponent<Image>()!;
        float opaque = frame.color.a;
        var orbPanel = GameObject.Find("HP_Orb_Player2")!.GetComponent<Image>()!;
        float orbAlpha = orbPanel.color.a;

        SelectUnit(d);
        H.Step();
        Assert.True(Cell(1).HasCursorObject());
        // Cell 1 lies right behind cell 2 on screen, under the panel of the unit on cell 2.
        var p = Camera.main!.WorldToScreenPoint(Cell(1).transform.position);
        var r = ((RectTransform)panel.transform).ScreenRect;
        Assert.InRange(p.X, r.x, r.x + r.width);
        Assert.True(fade.IsGhost);
        Assert.True(frame.color.a < opaque * 0.5f);
        Assert.Equal(orbAlpha, orbPanel.color.a); // nothing marked under the computer's orb panel

        GC.SwitchToWaitingMode();
        H.Step();
        Assert.False(fade.IsGhost);
        Assert.Equal(opaque, frame.color.a);
        AssertNoErrors();
    }
}
