using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using Mode = DinoOrbs.Game.Match.GameController.Mode;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Tests.Ui;

public class TouchCheckTests : UiTestBase
{
    private sealed class CursorProbe : Component, ICursorTouchReceiver
    {
        public readonly List<string> Got = new();
        public void cursorTouchedFunction(string cursorName) => Got.Add(cursorName);
    }

    /// <summary>A box in front of a cell, nearer to the camera than anything on it.</summary>
    private GameObject Blocker(string name, int cell, string? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            var p = new GameObject(parent);
            go.transform.SetParent(p.transform, false);
        }
        var cam = Camera.main!.transform.position;
        var at = Cell(cell).transform.position + new Vector3(0, 1, 0);
        go.transform.position = at + Vector3.Normalize(cam - at) * 30;
        go.AddComponent<BoxCollider>().size = new Vector3(8, 8, 8);
        return go;
    }

    [Fact]
    public void Touches_go_by_the_name_of_what_they_hit()
    {
        OpenMatch(",2,", level: 3);
        ChooseAndStart(2);
        var probe = new GameObject("GameManager").AddComponent<CursorProbe>();

        // A cell: the placement happens.
        GC._createDinoInfo = Card(2);
        GC.CurrentMode = Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        TapCell(1);
        Assert.Equal(CellContentEnum.Dino, FC.FieldContentType[1]);
        Settle();

        // A marker's cylinder goes to "GameManager" and nowhere else, even with PLAYER in its name.
        GC._createDinoInfo = Card(2);
        GC.CurrentMode = Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        var cyl = Blocker("PlayerCylinder", 2, parent: "Cursor_2");
        TapCell(2);
        Assert.Equal(new[] { "Cursor_2" }, probe.Got);
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        GameObject.DestroyImmediate(cyl.transform.parent!.gameObject);

        // A cylinder whose parent is no marker: nothing at all.
        cyl = Blocker("Cylinder", 2, parent: "Rock");
        TapCell(2);
        Assert.Single(probe.Got);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
        GameObject.DestroyImmediate(cyl.transform.parent!.gameObject);

        // Something with none of the words: nothing.
        var rock = Blocker("Boulder", 2);
        TapCell(2);
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
        GameObject.DestroyImmediate(rock);

        // A dino: its own touch logic (here: any dino cancels a placement).
        TapUnit(FC.DinoAt(1)!);
        Assert.Equal(Mode.WaitingForAction, GC.CurrentMode);

        // Empty sky: nothing.
        GC.CurrentMode = Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        H.Click(640, 710);
        Assert.Equal(Mode.PlacingDino, GC.CurrentMode);
    }

    [Fact]
    public void A_click_on_the_flat_UI_never_reaches_the_board()
    {
        OpenMatch(",2,", level: 3);
        ChooseAndStart(2);
        GC._createDinoInfo = Card(2);
        GC.CurrentMode = Mode.PlacingDino;
        FC.ShowCreationCells(EPlayer.Player1);
        // A panel over the cell catches the click.
        var canvas = Canvas.Create("Cover", 99);
        var cover = UiFactory.Panel("CoverPanel", canvas.transform);
        cover.Stretch();
        TapCell(2);
        Assert.Equal(CellContentEnum.Empty, FC.FieldContentType[2]);
        canvas.enabled = false;
        TapCell(2);
        Assert.Equal(CellContentEnum.Dino, FC.FieldContentType[2]);
    }
}
