namespace DinoOrbs.Engine;

/// <summary>
/// Keyboard and gamepad focus over what a click could reach: Tab and Shift+Tab walk it in
/// reading order, the arrows and the D-pad move it to the nearest target that way, Enter, Space
/// and A click it. The focused target gets the pointer (so it shows what a hover shows) and a
/// ring; a click lands where the mouse's would, so every control does what a click does. A
/// move of the real mouse hands the pointer back.
/// </summary>
public sealed class FocusNavigator
{
    private readonly World _world;
    private readonly List<FocusTarget> _targets = new();
    private readonly List<Selectable> _selectables = new();

    /// <summary>The game's own targets beside the buttons (board cells), asked each time focus moves.</summary>
    public readonly List<Func<IEnumerable<FocusTarget>>> Providers = new();

    public FocusNavigator(World world) => _world = world;

    /// <summary>Whether the keyboard or pad drives the pointer (a mouse move ends it).</summary>
    public bool Active { get; private set; }

    /// <summary>The focused target as of this frame, when active.</summary>
    public FocusTarget? Current { get; private set; }

    /// <summary>Where the ring is drawn, or null.</summary>
    public Rect? Ring => Active ? Current?.Bounds : null;

    /// <summary>Every target the focus could move to now, in reading order (for tests and the bot).</summary>
    public IReadOnlyList<FocusTarget> Targets()
    {
        Gather();
        return _targets.ToArray();
    }

    /// <summary>Puts the focus on <paramref name="owner"/> (a selectable or a provider's owner) if it is a target now.</summary>
    public bool FocusOn(object owner)
    {
        Gather();
        var t = _targets.Find(x => Equals(x.Owner, owner));
        if (t == null) return false;
        Move(t);
        return true;
    }

    internal void Process(InputState input, bool pointerMoved)
    {
        if (pointerMoved) Active = false;
        // A text field takes the keyboard; the pad still walks its on-screen keys.
        bool typing = input.TextFocus != null;
        bool shift = input.Key(KeyCode.LeftShift) || input.Key(KeyCode.RightShift);
        int step = 0;
        Vector2 dir = default;
        if (!typing && input.KeyDown(KeyCode.Tab)) { step = shift ? -1 : 1; input.UseKeyDown(KeyCode.Tab); }
        if (Pressed(input, typing, KeyCode.UpArrow, PadButton.DpadUp)) dir = new Vector2(0, 1);
        else if (Pressed(input, typing, KeyCode.DownArrow, PadButton.DpadDown)) dir = new Vector2(0, -1);
        else if (Pressed(input, typing, KeyCode.LeftArrow, PadButton.DpadLeft)) dir = new Vector2(-1, 0);
        else if (Pressed(input, typing, KeyCode.RightArrow, PadButton.DpadRight)) dir = new Vector2(1, 0);

        if (step != 0 || dir != default)
        {
            Gather();
            if (_targets.Count == 0) return;
            int at = Active && Current != null ? _targets.FindIndex(t => Equals(t.Owner, Current.Owner)) : -1;
            FocusTarget next;
            if (at < 0) next = step < 0 ? _targets[^1] : dir != default ? Nearest(dir) : _targets[0];
            else if (step != 0) next = _targets[((at + step) % _targets.Count + _targets.Count) % _targets.Count];
            else next = Toward(_targets[at], dir) ?? _targets[at];
            Move(next);
            return;
        }
        if (!Active || Current == null) return;
        // The focused target may have moved or gone (a scrolled list, a closed window).
        Gather();
        var still = _targets.Find(t => Equals(t.Owner, Current.Owner));
        if (still == null)
        {
            Active = false;
            Current = null;
            return;
        }
        Current = still;
        input.PointerTopLeft = TopLeft(still.Point);
        bool space = still.SpaceActivates && input.KeyDown(KeyCode.Space);
        bool activate = input.PadDown(PadButton.A) || (!typing && (input.KeyDown(KeyCode.Return) || input.KeyDown(KeyCode.KeypadEnter) || space));
        if (!activate) return;
        input.UseKeyDown(KeyCode.Return);
        input.UseKeyDown(KeyCode.KeypadEnter);
        if (space) input.UseKeyDown(KeyCode.Space);
        input.UsePadDown(PadButton.A);
        input.VirtualClick(TopLeft(still.Point));
    }

    private static bool Pressed(InputState input, bool typing, KeyCode key, PadButton pad)
    {
        bool hit = (!typing && input.KeyDown(key)) || input.PadDown(pad);
        if (!hit) return false;
        input.UseKeyDown(key);
        input.UsePadDown(pad);
        return true;
    }

    private void Move(FocusTarget t)
    {
        Active = true;
        Current = t;
        _world.Input.PointerTopLeft = TopLeft(t.Point);
    }

    private Vector2 TopLeft(Vector2 p) => new(p.X, _world.ScreenHeight - p.Y);

    private FocusTarget Nearest(Vector2 dir)
    {
        // From nothing, an arrow starts at the edge it points away from.
        var centre = new Vector2(_world.ScreenWidth / 2f, _world.ScreenHeight / 2f) - dir * new Vector2(_world.ScreenWidth, _world.ScreenHeight);
        return _targets.MinBy(t => Vector2.DistanceSquared(t.Bounds.center, centre))!;
    }

    /// <summary>Where an arrow from <paramref name="from"/> would move the focus, among the targets last gathered.</summary>
    public FocusTarget? Neighbour(FocusTarget from, Vector2 dir) => Toward(from, dir);

    // The nearest target lying that way: distance along the arrow counts once, sideways twice.
    private FocusTarget? Toward(FocusTarget from, Vector2 dir)
    {
        FocusTarget? best = null;
        float bestScore = float.MaxValue;
        var c = from.Bounds.center;
        foreach (var t in _targets)
        {
            if (ReferenceEquals(t, from) || Equals(t.Owner, from.Owner)) continue;
            var d = t.Bounds.center - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (t, score);
        }
        return best;
    }

    private void Gather()
    {
        _targets.Clear();
        _world.UI.Layout();
        _selectables.Clear();
        _selectables.AddRange(_world.FindObjectsOfType<Selectable>());
        foreach (var s in _selectables)
        {
            if (!s.isActiveAndEnabled || !s.interactable || !UISystem.IsShown(s.gameObject)) continue;
            var rect = (s.targetGraphic?.transform ?? s.transform) as RectTransform;
            if (rect == null) continue;
            var r = rect.ScreenRect;
            var p = r.center;
            if (p.X < 0 || p.Y < 0 || p.X >= _world.ScreenWidth || p.Y >= _world.ScreenHeight) continue;
            // Only what a click on its centre reaches: a window on top hides what lies under it.
            var hit = _world.UI.HitTest(p);
            if (hit == null || !hit.transform.IsChildOf(s.transform)) continue;
            _targets.Add(new FocusTarget(s, r, p, s.gameObject.name));
        }
        foreach (var provide in Providers)
            foreach (var t in provide())
                if (_world.UI.HitTest(t.Point) == null) _targets.Add(t);
        // Reading order: rows from the top, left to right within a row.
        _targets.Sort((a, b) =>
        {
            float ay = a.Bounds.center.Y, by = b.Bounds.center.Y;
            if (MathF.Abs(ay - by) > MathF.Min(a.Bounds.height, b.Bounds.height) / 2) return by.CompareTo(ay);
            return a.Bounds.center.X.CompareTo(b.Bounds.center.X);
        });
    }
}
