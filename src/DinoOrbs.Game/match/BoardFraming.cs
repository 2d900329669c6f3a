using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

/// <summary>
/// Keeps the whole board, and the scenery beside it, in the free part of the window: below the top bar, above the card
/// slots, left of whatever a side column takes (the match log), with room above the far row for
/// its HP panels. The camera keeps its angle; only its place moves. Recomputed when the window,
/// the UI scale or the column changes.
/// </summary>
public class BoardFraming : Component, ILateUpdatable
{
    /// <summary>Reference units the top bar and the bottom row (slots, the energy panel) take.</summary>
    public const float TopBar = 112, BottomBar = 156, SideMargin = 12;
    /// <summary>Room above a far-row cell for its unit's panel, in reference units.</summary>
    public const float PanelHeadroom = 100, PanelHalfWidth = 70;
    private const float TileRadius = 12.4f;

    /// <summary>Reference units a column on the right takes from the board; 0 when none.</summary>
    public float RightColumn { get; set; }

    /// <summary>Scenery beside the board that must be seen whole too (the two big dinos).</summary>
    public readonly List<GameObject> alsoFramed = new();

    private Vector3 _look, _from;
    private (int W, int H, float Scale, float Column) _framedFor = (-1, -1, 0, -1);

    /// <summary>The free rectangle the board was fitted into, in screen pixels (bottom-left origin).</summary>
    public Rect FreeRect { get; private set; }

    protected override void Awake()
    {
        _from = transform.position;
        _look = _from + transform.forward * 100;
    }

    public static BoardFraming? Main => Camera.main?.GetComponent<BoardFraming>();

    public void LateUpdate() => Refit();

    public void Refit(bool force = false)
    {
        var world = gameObject.World;
        float s = world.UI.ScaleFactor;
        var key = (world.ScreenWidth, world.ScreenHeight, s, RightColumn);
        if (!force && key == _framedFor) return;
        _framedFor = key;
        FreeRect = new Rect(SideMargin * s, BottomBar * s,
            MathF.Max(1, world.ScreenWidth - (2 * SideMargin + RightColumn) * s),
            MathF.Max(1, world.ScreenHeight - (TopBar + BottomBar) * s));
        Fit(FreeRect, PanelHeadroom * s, PanelHalfWidth * s);
    }

    private void Fit(Rect free, float headroom, float halfPanel)
    {
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        transform.position = _from;
        transform.LookAt(_look);
        var pos = _from;
        var fwd = transform.forward;
        var center = new Vector3(43.5f, Globals.START_POS_Y, 0);
        // Never nearer than the scene set it: the board and its models are made to be seen from there.
        float nearest = Vector3.Dot(center - _from, fwd);
        for (int round = 0; round < 16; round++)
        {
            transform.position = pos;
            var (minX, maxX, minY, maxY) = Bounds(cam, headroom, halfPanel, alsoFramed);
            float k = MathF.Max((maxX - minX) / free.width, (maxY - minY) / free.height);
            if (!(k > 0) || !float.IsFinite(k)) break;
            // Size on screen goes as one over the distance: step back (or in) by the overshoot.
            float dist = Vector3.Dot(center - pos, fwd);
            float newDist = Math.Clamp(dist * k, nearest, 2000f);
            pos += fwd * (dist - newDist);
            transform.position = pos;
            // Then slide so the middle of the board meets the middle of the free part.
            (minX, maxX, minY, maxY) = Bounds(cam, headroom, halfPanel, alsoFramed);
            float perPixel = 2 * newDist * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad / 2) / MathF.Max(1, cam.pixelHeight);
            float dx = free.center.X - (minX + maxX) / 2, dy = free.center.Y - (minY + maxY) / 2;
            pos -= transform.right * (dx * perPixel) + transform.up * (dy * perPixel);
        }
        transform.position = pos;
    }

    // A refit measures 32 times in one frame: one kept list rather than a new one each time.
    private readonly List<MeshRenderer> _renderers = new();

    private (float, float, float, float) Bounds(Camera cam, float headroom, float halfPanel, List<GameObject> scenery)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var go in scenery)
        {
            if (go == null || go.IsDestroyed || !go.activeInHierarchy) continue;
            go.GetComponentsInChildren(false, _renderers);
            foreach (var r in _renderers)
            {
                if (r.mesh == null || r.mesh.vertices.Length == 0) continue;
                var (lo, hi) = r.mesh.Bounds();
                var m = r.transform.localToWorldMatrix;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                    var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
                    minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                    minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
                }
            }
        }
        _renderers.Clear();
        for (int i = 0; i < Globals.MAX_POSITION_COUNT && i < Globals.positionArray.Length; i++)
        {
            var p = Globals.positionArray[i];
            foreach (var d in Corners)
            {
                var s = cam.WorldToScreenPoint(p + d * TileRadius);
                minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
            }
            // The panel floats over the unit's feet, so the far row needs room above it.
            var c = cam.WorldToScreenPoint(p);
            maxY = MathF.Max(maxY, c.Y + headroom);
            minX = MathF.Min(minX, c.X - halfPanel);
            maxX = MathF.Max(maxX, c.X + halfPanel);
        }
        return (minX, maxX, minY, maxY);
    }

    private static readonly Vector3[] Corners = { new(-1, 0, 0), new(1, 0, 0), new(0, 0, -1), new(0, 0, 1) };
}
