using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// Highlighted cells that hold an enemy get a second mark of another shape and colour (a red
/// diamond around the green hexagon), so a target and a free cell differ without colour.
/// </summary>
public static class TargetMarks
{
    public const string MarkName = "TargetMark";
    private static Mesh? _mesh;

    private static Mesh MarkMesh => _mesh ??= new MeshBuilder()
        .Ring(Vector3.Zero, 13.2f, 16f, 4, Palette.Danger)
        .Build(MarkName);

    /// <summary>Marks the target cells of the current highlight; a marker shown again hides what it carried, so marks never go stale.</summary>
    public static void Update(FieldController fc, GameController gc)
    {
        var cells = fc.HighlightedCells;
        if (cells == null || gc.CurrentMode != GameController.Mode.MovingDino || !fc.IsSelectedDino()) return;
        var owner = fc.ActiveDino!.GetComponent<DinoController>()?.Owner ?? GameController.EPlayer.Player1;
        // Indexed: a foreach over the read-only list would box its enumerator every frame of a selection.
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (!cell.HasCursorObject()) continue;
            var cursor = cell.CursorObject!;
            // A marker shown again keeps its mark hidden until the cell holds an enemy again.
            var kept = cursor.transform.Find(MarkName);
            if (kept != null && kept.gameObject.activeSelf) continue;
            bool enemy = fc.FieldContentType[cell] switch
            {
                CellContentEnum.Dino => fc.DinoAt(cell.GonuPosNum) is { } d && d.Owner != owner,
                CellContentEnum.Orb => fc.OrbAt(cell.GonuPosNum) is { } o && o.Owner != owner,
                _ => false,
            };
            if (!enemy) continue;
            if (kept != null)
            {
                kept.gameObject.SetActive(true);
                continue;
            }
            var mark = new GameObject(MarkName);
            mark.transform.SetParent(cursor.transform, false);
            mark.transform.localPosition = new Vector3(0, 0.45f, 0);
            var r = mark.AddComponent<MeshRenderer>();
            r.mesh = MarkMesh;
            r.material = new Material(MarkName) { unlit = true };
        }
    }
}
