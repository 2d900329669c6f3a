/*
 * Checks that ownership can be read from a unit's ring, panel frame and badge, and that the
 * colours used for it stand apart from the other board colours. The first test plays real turns so
 * that units of both sides exist on the board and in the deck, then compares each with the marks
 * for its owner. The second needs no match and works on the palette alone.
 */
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

/// <summary>Every unit tells whose it is: its ring, its panel's frame and badge.</summary>
public class OwnerCueTests : MatchTestBase
{
    [Fact]
    public void Every_unit_on_the_board_carries_its_owners_cue_and_deck_units_none()
    {
        StartMatch(level: 3);
        // Same class on both sides: only the cue tells them apart.
        Put(2, 1, EPlayer.Player1);
        Put(2, 2, EPlayer.Player1);
        Settle();
        // The computer's turns are not overridden here, so it places units of its own during these
        // three rounds.
        for (int turn = 0; turn < 3; turn++) RunTurnToPlayer();
        Put(2, 3, EPlayer.Player1);
        Settle();
        // Units may have fallen during those turns; destroyed ones are left out.
        var units = H.World.FindObjectsOfType<DinoController>().Where(u => !u.IsDestroyed).ToList();
        // Both kinds of computer unit must be present, or the loop below would pass without
        // testing one of them.
        Assert.Contains(units, u => u.Owner == EPlayer.Player2 && u.CurrentState != DinoStateEnum.InDeck);
        Assert.Contains(units, u => u.Owner == EPlayer.Player2 && u.CurrentState == DinoStateEnum.InDeck);
        foreach (var u in units)
        {
            var cue = u.GetComponent<OwnerCue>();
            Assert.NotNull(cue);
            Assert.Equal(u.Owner, cue!.Owner);
            bool computer = u.Owner == EPlayer.Player2;
            bool onBoard = u.CurrentState != DinoStateEnum.InDeck;
            // A unit in the deck already has its ring object, but it is hidden until the unit is
            // on the field.
            Assert.Equal(onBoard, cue.Ring!.activeInHierarchy);
            Assert.Equal(computer ? "OwnerRing_Computer" : "OwnerRing_Player", cue.Ring.name);
            Assert.Same(u.transform, cue.Ring.transform.parent);
            var frame = u.HpPanel!.GetComponent<Image>()!;
            Assert.Equal(OwnerMarks.ColorFor(computer), frame.borderColor);
            Assert.True(frame.borderWidth > 0);
            Assert.Same(OwnerMarks.Badge(computer), u.HpPanel.transform.Find(OwnerCue.BadgeName)!.gameObject.GetComponent<Image>()!.sprite);
        }
        AssertNoErrors();
    }

    [Fact]
    public void The_sides_colours_and_marks_differ_from_the_classes_and_the_selection()
    {
        var hue = (Color c) => { System.Drawing.Color d = System.Drawing.Color.FromArgb((int)(c.r * 255), (int)(c.g * 255), (int)(c.b * 255)); return d.GetHue(); };
        // Hue is an angle, so the gap is taken the short way round: 350 and 10 differ by 340,
        // which becomes 360 - 340 = 20.
        float HueGap(float a, float b) { float d = MathF.Abs(a - b) % 360; return MathF.Min(d, 360 - d); }
        // Compares hue alone, so two colours differing just in brightness or saturation would
        // fail.
        foreach (var side in new[] { Palette.PlayerSide, Palette.ComputerSide })
            foreach (var other in new[] { Palette.ClassRed, Palette.ClassBlue, Palette.ClassYellow, Palette.Selection, Palette.Marker })
                Assert.True(HueGap(hue(side), hue(other)) >= 40, $"hue {hue(side)} too near {hue(other)}");
        Assert.NotSame(OwnerMarks.Badge(true), OwnerMarks.Badge(false));
    }
}
