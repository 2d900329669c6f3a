namespace DinoOrbs.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Left-handed like most game
/// engines: +x right, +y up, +z forward. Matrices follow System.Numerics (row vectors), so a
/// world matrix is local × parent's world.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    public GameObject gameObject { get; internal set; } = null!;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition.Equals(value)) return;
            _localPosition = value;
            Moved();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (_localRotation.Equals(q)) return;
            _localRotation = q;
            Moved();
        }
    }

    /// <summary>Sets a rotation that is already normalised exactly as the setter would normalise it.</summary>
    internal void SetNormalizedLocalRotation(Quaternion q)
    {
        if (_localRotation.Equals(q)) return;
        _localRotation = q;
        Moved();
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale.Equals(value)) return;
            _localScale = value;
            Moved();
        }
    }

    // Only UI transforms with pointer targets below count for the pointer's graphic, and only
    // transforms with colliders on or below them for the hover ray: the board's dinos swing their
    // legs and heads, and their HP panels and fading labels move, every frame.
    internal void Moved()
    {
        var go = gameObject;
        if (go == null) return;
        var stamps = go._stamps;
        // Animations move dozens of transforms a frame; who cares about a move is asked again only
        // once components, parents or pointer targets changed.
        if (_movedListenersActivity != stamps.Activity || _movedListenersTargets != stamps.Targets || _movedListeners == 0)
        {
            _movedListeners = (byte)(1 | (MayHaveColliders() || UnderCoveringCollider() ? 2 : 0) | (IsInUi() && MayHaveRaycastTargets() ? 4 : 0));
            _movedListenersActivity = stamps.Activity;
            _movedListenersTargets = stamps.Targets;
        }
        if ((_movedListeners & 2) != 0) stamps.ColliderMoved();
        if ((_movedListeners & 4) != 0) stamps.UiMoved();
    }

    // 0: not worked out yet; else 1 | 2 (colliders on or below) | 4 (pointer targets on or below, in the UI).
    private byte _movedListeners;
    private int _movedListenersActivity, _movedListenersTargets;

    private Cached<bool> _mayHaveColliders;

    /// <summary>False only when no collider is on this object or below it, enabled or not.</summary>
    internal bool MayHaveColliders()
    {
        int stamp = gameObject.World.Stamps.Activity; // parents and added components
        if (_mayHaveColliders.TryGet(stamp, out var cached)) return cached;
        bool any = gameObject.Has(ComponentKinds.Collider);
        for (int i = 0; i < _children.Count && !any; i++) any = _children[i].MayHaveColliders();
        return _mayHaveColliders.Set(stamp, any);
    }

    private Cached<bool> _underCovering;

    /// <summary>An ancestor has a collider whose shape follows its children (a model's parts).</summary>
    internal bool UnderCoveringCollider()
    {
        if (_parent == null) return false;
        int stamp = gameObject.World.Stamps.Activity; // parents, added components, reach changes
        if (_underCovering.TryGet(stamp, out var cached)) return cached;
        bool covered = false;
        if (_parent.gameObject.Has(ComponentKinds.Collider))
            foreach (var c in _parent.gameObject._components)
                if (c is Collider { CoversChildren: true, IsDestroyed: false }) { covered = true; break; }
        return _underCovering.Set(stamp, covered || _parent.UnderCoveringCollider());
    }

    private Cached<bool> _inUi;

    /// <summary>A rect transform or a canvas, or a transform below one.</summary>
    internal bool IsInUi()
    {
        if (this is RectTransform) return true;
        if (gameObject.Has(ComponentKinds.Canvas)) return true;
        int stamp = gameObject.World.Stamps.Activity; // parents and added canvases
        if (_inUi.TryGet(stamp, out var cached)) return cached;
        bool inUi = _parent != null && _parent.IsInUi();
        return _inUi.Set(stamp, inUi);
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);

    // World matrices and rotations are kept with the inputs they were made from (local values, the
    // parent and the parent's result number) and made again only when one of those differs. The
    // inputs are compared rather than tracked because UI layout fields are plain public fields.
    private Matrix4x4 _world, _worldInverse;
    private Vector3 _worldPos, _worldScale;
    private Quaternion _worldLocalRot;
    private Transform? _worldParent;
    private int _worldParentStamp, _worldInverseStamp = -1;
    internal int _worldStamp; // 0: never made
    private Quaternion _rot, _rotLocal;
    private Transform? _rotParent;
    private int _rotParentStamp;
    internal int _rotStamp;

    public Matrix4x4 localToWorldMatrix => WorldRef();

    // The kept world matrix, made again first if an input changed; by reference, so a climb to
    // the root copies no matrix at each level.
    internal ref readonly Matrix4x4 WorldRef()
    {
        var pos = localPosition;
        if (_parent == null) Refresh(default, 0, pos);
        else Refresh(in _parent.WorldRef(), _parent._worldStamp, pos);
        return ref _world;
    }

    /// <summary>The world matrix from the parent's, for walks that made the parent's just before.</summary>
    internal Matrix4x4 WorldFrom(in Matrix4x4 parentWorld, int parentStamp, Vector3 pos)
    {
        Refresh(in parentWorld, parentStamp, pos);
        return _world;
    }

    private void Refresh(in Matrix4x4 parentWorld, int parentStamp, Vector3 pos)
    {
        if (_worldStamp != 0 && _worldParent == _parent && _worldParentStamp == parentStamp && _worldPos.Equals(pos)
            && _worldScale.Equals(_localScale) && _worldLocalRot.Equals(_localRotation))
            return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(pos);
        _world = _parent == null ? local : local * parentWorld;
        _worldParent = _parent;
        _worldParentStamp = parentStamp;
        _worldPos = pos;
        _worldScale = _localScale;
        _worldLocalRot = _localRotation;
        _worldStamp = Cached<int>.Next(_worldStamp);
    }

    public Matrix4x4 worldToLocalMatrix => InverseOf(in WorldRef());

    /// <summary>The inverse of the world matrix just made.</summary>
    internal Matrix4x4 InverseOf(in Matrix4x4 world)
    {
        if (_worldInverseStamp != _worldStamp)
        {
            _worldInverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            _worldInverseStamp = _worldStamp;
        }
        return _worldInverse;
    }

    // Goes up whenever a child list or a name anywhere below (or this name) changes, so paths
    // found by name below this transform are good while it holds.
    internal int _treeVersion;

    internal void TouchTree()
    {
        gameObject?.World.Stamps.TreeChanged();
        for (var t = this; t != null; t = t._parent) t._treeVersion++;
    }

    private Cached<bool> _mayHaveTargets;

    /// <summary>
    /// False only when no graphic that catches the pointer is on this object or below it, active
    /// or not; the pointer walk skips such subtrees.
    /// </summary>
    internal bool MayHaveRaycastTargets()
    {
        int stamp = gameObject.World.Stamps.Targets;
        if (_mayHaveTargets.TryGet(stamp, out var cached)) return cached;
        bool any = false;
        foreach (var c in gameObject._components)
            if (c is Graphic { raycastTarget: true } && !c.IsDestroyed) { any = true; break; }
        if (!any)
            for (int i = 0; i < _children.Count && !any; i++) any = _children[i].MayHaveRaycastTargets();
        return _mayHaveTargets.Set(stamp, any);
    }

    public Vector3 position
    {
        get => _parent == null ? localPosition : Vector3.Transform(localPosition, _parent.WorldRef());
        set => localPosition = _parent == null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent == null)
            {
                if (_rotStamp == 0 || !_rotLocal.Equals(_localRotation))
                {
                    _rotLocal = _localRotation;
                    _rotStamp = Cached<int>.Next(_rotStamp);
                }
                return _localRotation;
            }
            var parentRot = _parent.rotation;
            int parentStamp = _parent._rotStamp;
            if (_rotStamp != 0 && _rotParent == _parent && _rotParentStamp == parentStamp && _rotLocal.Equals(_localRotation)) return _rot;
            _rot = Quaternion.Normalize(parentRot * _localRotation);
            _rotParent = _parent;
            _rotParentStamp = parentStamp;
            _rotLocal = _localRotation;
            _rotStamp = Cached<int>.Next(_rotStamp);
            return _rot;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }
    public Vector3 localEulerAngles { get => Mathf.ToEuler(_localRotation); set => localRotation = Mathf.Euler(value); }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child");
        Vector3 pos = position;
        Quaternion rot = rotation;
        Vector3 scale = lossyScale;
        _parent?.TouchTree();
        _parent?._children.Remove(this);
        _parent = newParent;
        gameObject.World.Stamps.ParentChanged();
        newParent?._children.Add(this);
        newParent?.TouchTree();
        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        gameObject.OnParentChanged();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent == null) return;
        _parent.TouchTree();
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent.TouchTree();
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', e.g. "PointPanel/LevelText".</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        int start = 0;
        while (start <= path.Length && t != null)
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            if (end > start)
            {
                var part = path.AsSpan(start, end - start);
                Transform? next = null;
                foreach (var c in t._children)
                    if (!c.gameObject.IsDestroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
                t = next;
            }
            start = end + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Turns the object so its forward axis points at the world point.</summary>
    public void LookAt(Vector3 worldPoint)
    {
        Vector3 dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Mathf.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates by an angle in degrees about an axis, in world space or the object's own.</summary>
    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? delta : TransformDirection(delta);
}
