namespace DinoOrbs.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle.
/// UI world space is screen pixels with the origin at the bottom-left, so a UI element's
/// <c>position</c> is its pivot's place on the screen.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private float _z;

    // Setters tell the world only of real changes, so a layout that puts things where they already are costs nothing later.
    public Vector2 anchorMin { get => _anchorMin; set { if (!_anchorMin.Equals(value)) { _anchorMin = value; Reshaped(); } } }
    public Vector2 anchorMax { get => _anchorMax; set { if (!_anchorMax.Equals(value)) { _anchorMax = value; Reshaped(); } } }
    public Vector2 pivot { get => _pivot; set { if (!_pivot.Equals(value)) { _pivot = value; Reshaped(); } } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (!_anchoredPosition.Equals(value)) { _anchoredPosition = value; _local.Clear(); PlaceChanged(); } } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (!_sizeDelta.Equals(value)) { _sizeDelta = value; Reshaped(); } } }

    // A layout group puts its children back where it wants them, so moving one is a layout input.
    private void PlaceChanged()
    {
        if (_parent != null && _parent.gameObject.Has(ComponentKinds.LayoutGroup)) gameObject?.World.Stamps.LayoutInputChanged();
        Moved();
    }

    private void Reshaped()
    {
        gameObject?.World.Stamps.RectShapeChanged();
        Moved();
    }

    private Rect ParentRect => _parent is RectTransform p ? p.rect : default;

    // Layout, scroll lists and panels ask for rectangles many times a frame, and each one climbs
    // to the canvas; they change far less often than they are read.
    private Cached<Rect> _rect;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var go = gameObject;
            if (go == null) return RectIn(ParentRect);
            int stamp = go._stamps.Rects;
            if (_rect.TryGet(stamp, out var r)) return r;
            return _rect.Set(stamp, RectIn(ParentRect));
        }
    }

    /// <summary>The rectangle given the parent's, for walks that made the parent's just before.</summary>
    internal Rect RectIn(in Rect pr)
    {
        float w = pr.width * (anchorMax.X - anchorMin.X) + sizeDelta.X;
        float h = pr.height * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y;
        return new Rect(-pivot.X * w, -pivot.Y * h, w, h);
    }

    internal Vector3 LocalPositionIn(in Rect pr) => new(AnchorReferenceIn(pr) + anchoredPosition, _z);

    private Vector2 AnchorReference => AnchorReferenceIn(ParentRect);

    private Vector2 AnchorReferenceIn(in Rect pr)
    {
        {
            var amin = new Vector2(pr.x + pr.width * anchorMin.X, pr.y + pr.height * anchorMin.Y);
            var amax = new Vector2(pr.x + pr.width * anchorMax.X, pr.y + pr.height * anchorMax.Y);
            return amin + (amax - amin) * pivot;
        }
    }

    // Every world matrix below this one asks for it; kept like the rectangle, and dropped when
    // the anchored position or depth changes.
    private Cached<Vector3> _local;

    public override Vector3 localPosition
    {
        get
        {
            var go = gameObject;
            if (go == null) return LocalPositionIn(ParentRect);
            int stamp = go._stamps.Rects;
            if (_local.TryGet(stamp, out var p)) return p;
            return _local.Set(stamp, LocalPositionIn(ParentRect));
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            if (_z.Equals(value.Z)) return;
            _z = value.Z;
            _local.Clear();
            Moved();
        }
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Places a fixed-size rectangle anchored at one point of the parent (0..1 each way).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var pr = ParentRect;
        if (horizontal) sizeDelta = new Vector2(size - pr.width * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, size - pr.height * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>The four corners in world (screen) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The bounding rectangle on screen (bottom-left origin).</summary>
    public Rect ScreenRect
    {
        get
        {
            // Asked several times a frame of rectangles that mostly stand still: kept with the
            // rectangle and the world matrix it was made from.
            var r = rect;
            var m = localToWorldMatrix;
            if (_screenRectStamp != 0 && _screenRectStamp == _worldStamp && Same(_screenRectFrom, r)) return _screenRect;
            Span<Vector3> c = stackalloc Vector3[4];
            c[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
            c[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
            c[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            c[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            _screenRectFrom = r;
            _screenRectStamp = _worldStamp;
            return _screenRect = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    private Rect _screenRect, _screenRectFrom;
    private int _screenRectStamp;

    private static bool Same(Rect a, Rect b) => a.x.Equals(b.x) && a.y.Equals(b.y) && a.width.Equals(b.width) && a.height.Equals(b.height);

    /// <summary>Whether a screen point (bottom-left origin) lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 p)
    {
        var local = Vector3.Transform(new Vector3(p, 0), worldToLocalMatrix);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
