namespace DinoOrbs.Engine;

/// <summary>
/// Lays out the canvases, finds what the pointer is over, turns press-and-release into clicks,
/// scrolls lists, and lists the graphics to draw in order. Root canvases are laid out at
/// 1280×720 reference units, scaled uniformly to fit the window (times <see cref="UiScale"/>).
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;
    private const float DragThreshold = 6f;

    private readonly World _world;
    // Room for a busy match screen from the start: growing it mid-match copies the whole list.
    private readonly List<UIDrawItem> _draw = new(512);
    private readonly List<Canvas> _canvases = new();
    private Selectable? _pressed;
    private Selectable? _hovered;
    private ScrollRect? _dragScroll;
    private Vector2 _pressPoint, _lastPointer;
    private bool _dragging;

    public UISystem(World world)
    {
        _world = world;
        Focus = new FocusNavigator(world);
    }

    /// <summary>Keyboard and gamepad focus.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Colour of the focus ring (the game sets its own).</summary>
    public Color FocusRingColor { get; set; } = new(1f, 0.8f, 0.2f);

    /// <summary>Extra UI magnification on top of fitting the window (1 to 2).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Asked for the clip to play whenever the pointer presses a control that takes the press (null: none, or not made yet).</summary>
    public Func<AudioClip?>? PressSound { get; set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The graphics to draw as of the end of the last frame; made when first asked for, so hosts that do not draw skip it.</summary>
    public IReadOnlyList<UIDrawItem> DrawList
    {
        get
        {
            if (_drawStale) BuildDrawList();
            return _draw;
        }
    }

    private bool _drawStale;

    /// <summary>Marks the draw list out of date; the next read of <see cref="DrawList"/> builds it.</summary>
    public void InvalidateDrawList() => _drawStale = true;

    /// <summary>The smallest canvas, in reference units, that layouts must fit; the UI scale never shrinks it further.</summary>
    public const float MinimumWidth = 1024f, MinimumHeight = 600f;

    internal readonly List<CanvasMinimum> _minimums = new();

    /// <summary>
    /// The smallest canvas the layouts on screen fit, in reference units: at least
    /// <see cref="MinimumWidth"/> × <see cref="MinimumHeight"/>, more while a shown
    /// <see cref="CanvasMinimum"/> asks for it. A screen that needs more room gets less magnification.
    /// </summary>
    public Vector2 MinimumCanvas
    {
        get
        {
            float w = MinimumWidth, h = MinimumHeight;
            for (int i = 0; i < _minimums.Count; i++)
            {
                var m = _minimums[i];
                if (m.IsDestroyed || !m.enabled || !IsShown(m.gameObject)) continue;
                w = MathF.Max(w, m.size.X);
                h = MathF.Max(h, m.size.Y);
            }
            return new Vector2(w, h);
        }
    }

    public float ScaleFactor
    {
        get
        {
            float fit = MathF.Min(_world.ScreenWidth / ReferenceWidth, _world.ScreenHeight / ReferenceHeight);
            var min = MinimumCanvas;
            float limit = MathF.Min(_world.ScreenWidth / min.X, _world.ScreenHeight / min.Y);
            float wanted = fit * Math.Clamp(UiScale, 0.5f, 3f);
            return UiScale > 1f ? MathF.Max(fit, MathF.Min(wanted, limit)) : wanted;
        }
    }

    internal void ProcessFrame()
    {
        Layout();
        var input = _world.Input;
        Focus.Process(input, input.PointerMoved);
        Vector2 p = input.Pointer;
        Hovered = PointerHit(p);
        input.PointerOverUI = Hovered != null;

        var hoverSel = Hovered == null ? null : FindInteractable<Selectable>(Hovered.gameObject);
        if (_hovered != hoverSel)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hoverSel;
            if (_hovered != null) _hovered.IsHovered = true;
        }

        if (input.ButtonDown(0))
        {
            input.PressOverUI = Hovered != null;
            _pressed = hoverSel;
            if (_pressed != null) _pressed.IsPressed = true;
            _dragScroll = Hovered == null ? null : Hovered.GetComponentInParent<ScrollRect>();
            _pressPoint = _lastPointer = p;
            _dragging = false;
        }
        else if (input.Button(0) && _dragScroll != null)
        {
            if (!_dragging && Vector2.Distance(p, _pressPoint) > DragThreshold)
            {
                _dragging = true;
                if (_pressed != null) { _pressed.IsPressed = false; _pressed = null; }
            }
            if (_dragging)
            {
                var delta = (p - _lastPointer) / MathF.Max(0.01f, ScaleFactor);
                if (_dragScroll.vertical) _dragScroll.ScrollBy(delta.Y);
                else _dragScroll.ScrollBy(-delta.X);
            }
        }
        _lastPointer = p;

        if (input.ButtonUp(0))
        {
            var released = _pressed;
            if (released != null)
            {
                released.IsPressed = false;
                _pressed = null;
                if (released == hoverSel && released.isActiveAndEnabled && IsShown(released.gameObject))
                {
                    if (released.interactable)
                    {
                        _world.Audio.Play(PressSound?.Invoke());
                        _world.Guard(released, released.Press, "click");
                    }
                    else _world.Guard(released, released.Refuse, "refused click");
                }
            }
            _dragScroll = null;
            _dragging = false;
        }

        if (input.ScrollDelta != 0 && Hovered != null)
        {
            var sr = Hovered.GetComponentInParent<ScrollRect>();
            sr?.ScrollBy(-input.ScrollDelta * sr.scrollSensitivity);
        }
    }

    private static T? FindInteractable<T>(GameObject go) where T : Selectable
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.Has(ComponentKinds.Selectable)) continue;
            var s = t.gameObject.GetComponent<T>();
            if (s != null && s.enabled) return s;
        }
        return null;
    }

    /// <summary>Sizes root canvases to the window and applies layout groups.</summary>
    public void Layout()
    {
        float s = ScaleFactor;
        _canvases.Clear();
        foreach (var cv in _world._canvasList)
            if (!cv.IsDestroyed && cv.gameObject.activeInHierarchy && cv.transform.parent == null)
                _canvases.Add(cv);
        // Insertion sort: a handful of canvases, and List.Sort would allocate a delegate every frame.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && CanvasOrder.Instance.Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        NoteCanvases();
        foreach (var cv in _canvases)
        {
            if (cv.transform is not RectTransform rt) continue;
            cv.scaleFactor = s;
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(_world.ScreenWidth / s, _world.ScreenHeight / s);
            rt.anchoredPosition = new Vector2(_world.ScreenWidth / 2f, _world.ScreenHeight / 2f);
            rt.localScale = new Vector3(s, s, 1);
        }
        ApplyGroups();
        var scrolls = _world._scrollRects;
        for (int i = 0, n = scrolls.Count; i < n; i++)
        {
            var sr = scrolls[i];
            if (!sr.IsDestroyed && sr.gameObject.activeInHierarchy) sr.Clamp();
        }
    }

    // The Layout stamp when a pass over the groups last changed nothing: the groups would put
    // everything where it already is until something they read changes.
    private int _settledLayout;
    private bool _settled;

    private void ApplyGroups()
    {
        int before = _world.Stamps.Layout;
        if (_settled && before == _settledLayout) return;
        bool failed = false;
        var groups = _world._layoutGroups;
        for (int i = 0, n = groups.Count; i < n; i++)
        {
            var lg = groups[i];
            if (!lg.IsDestroyed && lg.enabled && lg.gameObject.activeInHierarchy)
            {
                // Inline rather than through Guard: a delegate per group per frame would be garbage.
                try { lg.Apply(); }
                catch (Exception e) { _world.ReportException(lg, "layout", e); failed = true; }
            }
        }
        _settled = !failed && _world.Stamps.Layout == before;
        _settledLayout = before;
    }

    /// <summary>Whether the object is drawn: active, and no canvas above it is disabled.</summary>
    public static bool IsShown(GameObject go)
    {
        if (!go.activeInHierarchy) return false;
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.Has(ComponentKinds.Canvas)) continue;
            var cv = t.gameObject.GetComponent<Canvas>();
            if (cv != null && !cv.enabled) return false;
        }
        return true;
    }

    /// <summary>Builds the ordered list of graphics to draw; the last one is on top.</summary>
    public IReadOnlyList<UIDrawItem> BuildDrawList()
    {
        _drawStale = false;
        _draw.Clear();
        foreach (var cv in _canvases)
        {
            if (cv.IsDestroyed || !cv.enabled || !cv.gameObject.activeInHierarchy) continue;
            Walk(cv.transform, null, cv.scaleFactor);
        }
        return _draw;
    }

    private void Walk(Transform t, Rect? clip, float scale)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var cv = go.Has(ComponentKinds.Canvas) ? go.GetComponent<Canvas>() : null;
        if (cv != null && !cv.enabled) return;
        foreach (var comp in go._components)
        {
            if (comp is not Graphic g || !g.enabled || g.IsDestroyed || g.transform is not RectTransform rt) continue;
            var rect = rt.ScreenRect;
            if (clip.HasValue && rect.Intersect(clip.Value) is { } vis && (vis.width <= 0 || vis.height <= 0)) continue;
            var tint = g.color;
            var sel = go.Has(ComponentKinds.Selectable) ? go.GetComponent<Selectable>() : null;
            if (sel != null && sel.targetGraphic == g) tint *= sel.CurrentTint;
            var center = new Vector2(rt.position.X, rt.position.Y);
            var pivotToCenter = rt.rect.center * scale;
            float rot = RotationZ(rt);
            _draw.Add(new UIDrawItem(g, rect, center + pivotToCenter, rot, tint, clip, scale));
        }
        Rect? childClip = clip;
        if (go.Has(ComponentKinds.Mask) && go.GetComponent<Mask>() is { enabled: true } && t is RectTransform mrt)
            childClip = clip.HasValue ? clip.Value.Intersect(mrt.ScreenRect) : mrt.ScreenRect;
        for (int i = 0; i < t._children.Count; i++) Walk(t._children[i], childClip, scale);
    }

    private static float RotationZ(Transform t)
    {
        var q = t.rotation;
        if (MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f) return 0;
        return Mathf.ToEuler(q).Z;
    }

    private Cached<Graphic?> _pointerHit;
    private Vector2 _pointerHitAt;
    private bool _canvasesChanged = true;
    private Canvas[] _lastCanvases = Array.Empty<Canvas>();

    // The walk over every shown graphic is most of a frame's UI cost; the answer holds while the
    // pointer, the canvases and everything the UiPointer stamp watches stay as they were.
    private Graphic? PointerHit(Vector2 p)
    {
        int stamp = _world.Stamps.UiPointer;
        if (!_canvasesChanged && p == _pointerHitAt && _pointerHit.TryGet(stamp, out var hit)) return hit;
        _canvasesChanged = false;
        _pointerHitAt = p;
        return _pointerHit.Set(stamp, HitTest(p));
    }

    // Canvas order is a plain field, so the sorted list is compared with last frame's instead.
    private void NoteCanvases()
    {
        bool same = _lastCanvases.Length == _canvases.Count;
        for (int i = 0; same && i < _canvases.Count; i++) same = _lastCanvases[i] == _canvases[i];
        if (same) return;
        _canvasesChanged = true;
        _lastCanvases = _canvases.ToArray();
    }

    /// <summary>The topmost shown graphic with raycastTarget under a screen point (bottom-left origin).</summary>
    public Graphic? HitTest(Vector2 p)
    {
        // The topmost graphic is the last one in drawing order, so the walk goes back to front
        // and stops at the first hit.
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var cv = _canvases[i];
            if (cv.IsDestroyed || !cv.enabled || !cv.gameObject.activeInHierarchy) continue;
            var hit = HitWalk(cv.transform, p, null, default, 0, default);
            if (hit != null) return hit;
        }
        return null;
    }

    // Walks top down handing each child its parent's world matrix and rectangle, so no node
    // climbs its parent chain again; the results are the ones the transforms themselves give.
    // Children are tried last first, then the node's own graphics, which is drawing order reversed.
    private static Graphic? HitWalk(Transform t, Vector2 p, Rect? clip, in Matrix4x4 parentWorld, int parentStamp, Rect parentRect)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed || !t.MayHaveRaycastTargets()) return null;
        var cv = go.Has(ComponentKinds.Canvas) ? go.GetComponent<Canvas>() : null;
        if (cv != null && !cv.enabled) return null;
        var rt = t as RectTransform;
        Rect ownRect = default;
        Matrix4x4 world;
        if (rt != null)
        {
            ownRect = rt.RectIn(parentRect);
            world = t.WorldFrom(parentWorld, parentStamp, rt.LocalPositionIn(parentRect));
        }
        else world = t.WorldFrom(parentWorld, parentStamp, t.localPosition);
        if (clip.HasValue && !clip.Value.Contains(p)) clip = new Rect(0, 0, 0, 0);
        Rect? childClip = clip;
        if (go.Has(ComponentKinds.Mask) && go.GetComponent<Mask>() is { enabled: true } && rt != null)
            childClip = clip.HasValue ? clip.Value.Intersect(rt.ScreenRect) : rt.ScreenRect;
        int stamp = t._worldStamp;
        for (int i = t._children.Count - 1; i >= 0; i--)
        {
            var hit = HitWalk(t._children[i], p, childClip, world, stamp, ownRect);
            if (hit != null) return hit;
        }
        if (rt == null || (clip.HasValue && clip.Value.width <= 0)) return null;
        bool inverted = false;
        var comps = go._components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic { enabled: true, raycastTarget: true } g || g.IsDestroyed) continue;
            if (!inverted)
            {
                var local = Vector3.Transform(new Vector3(p, 0), t.InverseOf(world));
                if (!ownRect.Contains(new Vector2(local.X, local.Y))) return null;
                inverted = true;
            }
            return g;
        }
        return null;
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();
        public int Compare(Canvas? a, Canvas? b) =>
            a!.sortingOrder != b!.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a._serial.CompareTo(b._serial);
    }
}
