namespace DinoOrbs.Engine;

/// <summary>
/// A scene object: a name, an active flag, a transform and components. New objects join the
/// running world at once; destruction takes effect at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();
    internal bool _dontDestroyOnLoad;
    internal bool _destroyMarked;
    internal long _serial;
    private ComponentKinds _kinds;

    /// <summary>False when no component of the kind was ever added: lookups can skip the search.</summary>
    internal bool Has(ComponentKinds kind) => (_kinds & kind) != 0;

    private string _name;

    public string name
    {
        get => _name;
        set
        {
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            var old = _name;
            _name = value;
            World.OnRenamed(this, old);
        }
    }
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; private set; }
    public World World { get; }
    // The world's stamps, one load nearer: hot caches below read them many times a frame.
    internal readonly ChangeStamps _stamps;

    /// <summary>True once the object has been removed from the world (the engine's "null").</summary>
    public bool IsDestroyed { get; internal set; }

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <summary>Makes a UI object, whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    private GameObject(string name, bool ui)
    {
        _name = name;
        World = World.Current ?? throw new InvalidOperationException("No world is running; start a GameHost first");
        _stamps = World.Stamps;
        transform = ui ? new RectTransform() : new Transform();
        transform.gameObject = this;
        World.Register(this);
    }

    public bool activeSelf => _activeSelf;

    // The answer is kept until any active flag, parent or destroy in the world changes it.
    private Cached<bool> _active;

    public bool activeInHierarchy
    {
        get
        {
            int stamp = _stamps.Hierarchy;
            if (_active.TryGet(stamp, out var cached)) return cached;
            bool active = !IsDestroyed;
            if (active)
                for (var t = transform; t != null; t = t._parent)
                    if (!t.gameObject._activeSelf) { active = false; break; }
            return _active.Set(stamp, active);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        World.Stamps.ActiveFlagChanged();
        bool now = activeInHierarchy;
        if (was != now) World.OnActiveChanged(this, now);
    }

    internal void OnParentChanged()
    {
        // Activity may have changed with the new parent; components catch up lazily.
        if (activeInHierarchy) World.OnActiveChanged(this, true);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        c.gameObject = this;
        _components.Add(c);
        _componentsVersion++;
        _kinds |= c switch
        {
            Canvas => ComponentKinds.Canvas,
            Mask => ComponentKinds.Mask,
            Selectable => ComponentKinds.Selectable,
            Collider => ComponentKinds.Collider,
            LayoutGroup => ComponentKinds.LayoutGroup,
            _ => ComponentKinds.None,
        };
        World.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // Panels, cells and units ask their objects for the same component every frame; the last
        // answer holds until a component here is added or destroyed.
        if (_lookupType == typeof(T) && _lookupVersion == _componentsVersion) return (T?)(object?)_lookupHit;
        Component? hit = null;
        foreach (var c in _components) if (c is T && !c.IsDestroyed) { hit = c; break; }
        _lookupType = typeof(T);
        _lookupHit = hit;
        _lookupVersion = _componentsVersion;
        return (T?)(object?)hit;
    }

    private Type? _lookupType;
    private Component? _lookupHit;
    private int _lookupVersion;
    // Goes up whenever a component is added here or one here is destroyed.
    internal int _componentsVersion;

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what the list-returning form finds, into a list the caller keeps.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Collect(this, results, includeInactive);
    }

    /// <summary>Adds the components of this object and its children to <paramref name="into"/>, allocating nothing.</summary>
    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class => Collect(this, into, includeInactive);

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go._activeSelf)) return;
        foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.transform._children) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t._parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => _components;

    // ---- world-wide operations, as the game code calls them ----

    /// <summary>The first active object with this name; a name with '/' is a path from a root object.</summary>
    public static GameObject? Find(string name) => World.Current?.Find(name);

    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        World.CurrentOrThrow.Instantiate(prefab, parent, null, null);

    public static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.CurrentOrThrow.Instantiate(prefab, parent, position, rotation);

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) obj.World.MarkDestroy(obj); }

    public static void Destroy(Component? c) { if (c != null) c.gameObject.World.MarkDestroy(c); }

    /// <summary>Removes the object at once; use only where the frame must not see it again.</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) obj.World.DestroyNow(obj); }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject._dontDestroyOnLoad = true;

    public static bool IsAlive(GameObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => name;
}
