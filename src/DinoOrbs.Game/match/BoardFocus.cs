using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>
/// The 13 board cells as keyboard and gamepad focus targets: the cursor sits where a click on the
/// cell (or on what stands on it) lands, so it shows the hover's highlight and tooltip, and Enter
/// or A is that click. Space on the board still ends the turn.
/// </summary>
public sealed class BoardFocus : Component
{
    private FieldController? _field;
    private Func<IEnumerable<FocusTarget>>? _provider;

    private static readonly Vector3[] Probes =
    {
        new(0, 4, 0), Vector3.Zero, new(0, 8, 0), new(0, 0, -6), new(0, 0, 6), new(-6, 0, 0), new(6, 0, 0), new(0, 12, 0),
    };

    protected override void Awake()
    {
        _provider = Targets;
        gameObject.World.UI.Focus.Providers.Add(_provider);
    }

    protected override void OnDestroy()
    {
        if (_provider != null) gameObject.World.UI.Focus.Providers.Remove(_provider);
    }

    private IEnumerable<FocusTarget> Targets()
    {
        var cam = Camera.main;
        _field ??= GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
        if (_field == null || cam == null) yield break;
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var cell = _field.FieldCell[i];
            if (cell == null || cell.IsDestroyed || !cell.gameObject.activeInHierarchy) continue;
            var standing = _field.FieldContent[i];
            if (Aim(cam, cell.gameObject, standing) is not { } p) continue;
            var c = cam.WorldToScreenPoint(cell.transform.position);
            var edge = cam.WorldToScreenPoint(cell.transform.position + new Vector3(5, 0, 0));
            float r = MathF.Max(14, MathF.Abs(edge.X - c.X));
            yield return new FocusTarget(cell, new Rect(c.X - r, c.Y - r * 0.7f, 2 * r, 1.4f * r), p, "Cell" + i, SpaceActivates: false);
        }
    }

    // The first point near the cell where a click reaches what stands on it, else the cell itself.
    private Vector2? Aim(Camera cam, GameObject cell, GameObject? standing)
    {
        if (standing != null && Aim(cam, cell, standing, standing) is { } onIt) return onIt;
        return Aim(cam, cell, cell, standing);
    }

    private Vector2? Aim(Camera cam, GameObject cell, GameObject want, GameObject? standing)
    {
        foreach (var offset in Probes)
        {
            var s = cam.WorldToScreenPoint(cell.transform.position + offset);
            if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X >= gameObject.World.ScreenWidth || s.Y >= gameObject.World.ScreenHeight) continue;
            var p = new Vector2(s.X, s.Y);
            if (!Physics.Raycast(cam.ScreenPointToRay(p), out var hit)) continue;
            var o = hit.collider.gameObject;
            if (o == want || o.transform.IsChildOf(want.transform)) return p;
        }
        return null;
    }
}
