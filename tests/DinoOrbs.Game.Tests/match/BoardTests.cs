/*
 * Checks the board as a match starts: its cells, orbs, computer's deck and camera view, then how
 * cells light up, go dark and answer touches. The thirteen cells run from the player's orb on 0 to
 * the computer's on 12, with three-cell columns 1-3, 5-7 and 9-11 and single cells 4 and 8 between
 * them. Most tests need StartMatch first, because it builds the scene they look into; the distance
 * and magic source tests work on numbers alone.
 */
using System.Numerics;
using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Match;

public class BoardTests : MatchTestBase
{
    [Fact]
    public void Play_scene_builds_the_board_orbs_deck_and_companions()
    {
        StartMatch();
        var gcObj = GameObject.Find("GameController")!;
        // The names are compared in order, so adding, removing or moving a component on this
        // object fails here.
        Assert.Equal(new[] { "GameController", "FieldController", "FieldInitializer", "SpriteCollection", "NpcBehaviour", "PrefabPool" },
            gcObj.Components.Select(c => c.GetType().Name));
        var board = GameObject.Find("Board")!;
        for (int i = 0; i < 13; i++)
        {
            var cell = Cell(i);
            Assert.Equal("Cell_" + i, cell.name);
            Assert.Equal(i, cell.GonuPosNum);
            Assert.Same(board.transform, cell.transform.parent);
            Assert.Equal(Globals.positionArray[i], cell.transform.position);
            Assert.NotNull(cell.GetComponent<PrismCollider>());
            Assert.Equal(i is 0 or 12 ? CellContentEnum.Orb : CellContentEnum.Empty, FC.FieldContentType[i]);
        }
        Assert.Equal(EPlayer.Player1, FC.FieldContent[0]!.GetComponent<OrbController>()!.Owner);
        Assert.Equal(EPlayer.Player2, FC.FieldContent[12]!.GetComponent<OrbController>()!.Owner);
        Assert.Equal("LeftPlayerBoss", FC.FieldContent[0]!.GetComponent<OrbController>()!.OrbObject!.name);
        foreach (var name in new[] { "HP_Orb_Player1", "HP_Orb_Player2" })
        {
            var panel = GameObject.Find("PlayCardUI/HPIcons/" + name)!.GetComponent<HPHeartPanel>()!;
            // One heart stands for the single point of health an orb has at this level; the other
            // kinds of icon must stay hidden on an orb's panel.
            Assert.Equal(1, panel.CountShown("HEART"));
            Assert.Equal(0, panel.CountShown("DAMAGE") + panel.CountShown("MOVE") + panel.CountShown("ATTACK"));
            // It floats just over its orb, on screen, whatever the layout did after it was placed.
            var orbAt = Camera.main!.WorldToScreenPoint(FC.FieldContent[name.EndsWith('1') ? 0 : 12]!.transform.position);
            var rect = ((RectTransform)panel.transform).ScreenRect;
            Assert.InRange(rect.center.X, orbAt.X - 2, orbAt.X + 2);
            Assert.InRange(rect.yMin, orbAt.Y, orbAt.Y + 120);
        }
        foreach (var name in new[] { "LeftPlayerBoss", "RightPlayerBoss", "LeftPlayerLook", "RightPlayerLook", "MessageController", "PlayCardUI/HPIcons", "MainCamera", "UIManager" })
            Assert.NotNull(GameObject.Find(name));

        // Level 1: six cards, classes red, blue, yellow twice, none costing more than 1, all different.
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, Npc._dinosInDeck.Select(d => d.GetDinoInfo().ClassType));
        Assert.All(Npc._dinosInDeck, d => Assert.True(d.GetDinoInfo().Energy <= 1));
        Assert.All(Npc._dinosInDeck, d => Assert.Equal(DinoStateEnum.InDeck, d.CurrentState));
        Assert.Equal(6, Npc._dinosInDeck.Select(d => d.GetDinoInfo().DinoIndex).Distinct().Count());
        Assert.True(Npc.hasDinoIndexInDeck(Npc._dinosInDeck[2].GetDinoInfo().DinoIndex));
        Assert.StartsWith("Player2_DINO_", Npc._dinosInDeck[0].name);
        // Setting up the scene must not count as a turn.
        Assert.Equal(0, Globals.TurnCount);
    }

    [Fact]
    public void Camera_shows_every_cell_with_the_player_on_the_left()
    {
        StartMatch();
        var cam = Camera.main!;
        var xs = Enumerable.Range(0, 13).Select(i => cam.WorldToScreenPoint(Cell(i).transform.position)).ToList();
        Assert.All(xs, p => Assert.InRange(p.X, 40, 1240));
        Assert.All(xs, p => Assert.InRange(p.Y, 60, 660));
        // Cells 0, 4, 8 and 12 stand alone in their columns, so they give the left-to-right order
        // without the depth of a three-cell column mixed in.
        Assert.True(xs[0].X < xs[4].X && xs[4].X < xs[8].X && xs[8].X < xs[12].X);
        // Inside a three-cell column the upper row (z = +28.5) is farther away, so higher on screen.
        Assert.True(xs[1].Y > xs[2].Y && xs[2].Y > xs[3].Y);
    }

    [Fact]
    public void Highlight_makes_one_marker_without_a_collider_and_deactivate_clears_it()
    {
        StartMatch();
        var cell = Cell(2);
        // Lit twice on purpose: the second call must reuse the first marker and not stack another
        // on the cell.
        cell.Highlight();
        cell.Highlight();
        H.Step();
        Assert.Single(cell.transform.Children, t => t.name == "Cursor");
        // A collider on the marker could catch touches meant for the cell beneath it.
        Assert.Empty(cell.CursorObject!.GetComponentsInChildren<Collider>(true));
        Assert.True(cell.ActionReady && cell.HasCursorObject());
        var marker = cell.CursorObject!;
        // Stands for anything hung on the marker while it is lit; it must not come back when the
        // marker is used again.
        var added = new GameObject("AddedMark");
        added.transform.SetParent(marker.transform, false);
        cell.Deactivate();
        H.Step();
        Assert.False(cell.ActionReady || cell.HasCursorObject());
        Assert.Null(cell.CursorObject);
        // The marker may stay under the cell as an inactive child, since it is kept for the next
        // highlight. That is why this looks at activity and not at mere presence.
        Assert.DoesNotContain(cell.transform.Children, t => t.name == "Cursor" && t.gameObject.activeInHierarchy);

        // Lit again: the same marker, pulsing from the start, without what was added to it before.
        cell.Highlight();
        H.Step();
        Assert.Same(marker, cell.CursorObject);
        Assert.Single(cell.transform.Children, t => t.name == "Cursor");
        Assert.False(added.activeSelf);
        Assert.True(marker.GetComponent<Animation>()!.IsPlaying("pulse"));

        // A cell can be ready without a marker, as a selected unit's own cell is, and Deactivate
        // has to clear that case too.
        var other = Cell(3);
        other.MakeActionReady();
        other.Deactivate();
        Assert.False(other.ActionReady);
    }

    [Fact]
    public void Touches_on_cells_follow_readiness_and_mode()
    {
        StartMatch();
        // Not ready: nothing changes, not even the mode.
        GC.CurrentMode = GameController.Mode.PlacingDino;
        TouchCell(2);
        Assert.Equal(GameController.Mode.PlacingDino, GC.CurrentMode);

        // Ready while waiting: only the highlighting goes.
        GC.CurrentMode = GameController.Mode.WaitingForAction;
        // A touch on one of the lit creation cells must put out all three, 1 to 3, and place
        // nothing on the touched one.
        FC.ShowCreationCells(EPlayer.Player1);
        H.Step();
        TouchCell(2);
        Assert.All(new[] { 1, 2, 3 }, i => Assert.False(Cell(i).ActionReady));
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
    }

    /// <summary>
    /// Cells in different columns are as far apart as their columns, whatever the row: 1 and 7 lie
    /// in the second and fourth columns, so 2. Only inside one column do the places count: 1 and 3
    /// are also 2 apart.
    /// </summary>
    [Theory]
    [InlineData(0, 12, 6)]
    [InlineData(1, 3, 2)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 7, 2)]
    [InlineData(4, 6, 1)]
    [InlineData(9, 11, 2)]
    [InlineData(2, 10, 4)]
    [InlineData(5, 5, 0)]
    public void Distance_counts_columns_or_places_inside_one_column(int a, int b, int expected)
    {
        var ca = new FakeCell(a);
        var cb = new FakeCell(b);
        Assert.Equal(expected, Utils.PosDistance(ca, cb));
        // Swapping the cells must not change the distance.
        Assert.Equal(expected, Utils.PosDistance(cb, ca));
    }

    /// <summary>
    /// Indices 0 to 8 skip the orb cells and the single cells 4 and 8, so index 2 gives cell 3 and
    /// index 3 jumps to cell 5.
    /// </summary>
    [Fact]
    public void Magic_sources_lie_on_the_three_cell_columns()
    {
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7, 9, 10, 11 }, Enumerable.Range(0, 9).Select(Utils.getMagicPosWithIndex));
    }

    /// <summary>
    /// The distance needs only a cell's number, so this record takes the place of a real cell and
    /// no scene has to be loaded.
    /// </summary>
    private sealed record FakeCell(int GonuPosNum) : IBoardCell;
}
