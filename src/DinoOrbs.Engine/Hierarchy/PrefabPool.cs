namespace DinoOrbs.Engine;

/// <summary>
/// Objects made from templates ahead of need and kept for reuse. A warm-up queue makes one object
/// (or runs one other preparation step) a frame, so planning many never stalls a frame; what it
/// makes is woken there and then put away, so a first use costs no more than a later one. Idle
/// objects wait per template on a hidden shelf. <see cref="Get"/> always gives an object: an
/// idle one, reset by its <see cref="IPoolable"/> components, or a new one. <see cref="Return"/>
/// takes back what this pool made and destroys anything else.
/// </summary>
public sealed class PrefabPool : Component, IUpdatable
{
    public const string ShelfName = "PoolShelf";

    private sealed class Entry
    {
        public required Prefab Prefab;
        public required IPoolable[] Hooks;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
        public bool Active, Idle, Used;
    }

    private readonly Queue<(Prefab? Prefab, Action? Step)> _warmUp = new();
    private readonly Queue<Action> _lastSteps = new();
    private readonly Dictionary<Prefab, List<GameObject>> _idle = new();
    private readonly Dictionary<GameObject, Entry> _made = new();
    private GameObject? _shelf;

    /// <summary>Warm-up steps not yet run.</summary>
    public int PlannedCount => _warmUp.Count + _lastSteps.Count;

    /// <summary>Idle objects of a template.</summary>
    public int IdleCount(Prefab prefab) => _idle.TryGetValue(prefab, out var list) ? list.Count : 0;

    protected internal override void Awake()
    {
        _shelf = new GameObject(ShelfName);
        _shelf.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_shelf != null && !_shelf.IsDestroyed) GameObject.Destroy(_shelf);
    }

    /// <summary>Makes <paramref name="count"/> objects of a template ahead, one a frame.</summary>
    public void Plan(Prefab prefab, int count = 1)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        for (int i = 0; i < count; i++) _warmUp.Enqueue((prefab, null));
    }

    /// <summary>
    /// Runs some other preparation in its turn in the warm-up queue, in a frame of its own;
    /// <paramref name="last"/> puts it after every object planned, now or later (work that
    /// something else may well have done by then).
    /// </summary>
    public void PlanStep(Action step, bool last = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (last) _lastSteps.Enqueue(step);
        else _warmUp.Enqueue((null, step));
    }

    public void Update()
    {
        if (_warmUp.Count == 0)
        {
            if (_lastSteps.Count > 0) _lastSteps.Dequeue()();
            return;
        }
        var (prefab, step) = _warmUp.Dequeue();
        if (step != null) { step(); return; }
        if (Shelf() is not { } shelf) return;
        // Made in the open, so it wakes now rather than in the frame that first uses it.
        var go = Make(prefab!, null, idle: true);
        go.transform.SetParent(shelf.transform, false);
        Idle(prefab!).Add(go);
    }

    /// <summary>
    /// An object of the template under <paramref name="parent"/> (at the top when null), as a new
    /// one stands; with <paramref name="active"/> false it comes inactive, for a caller that shows
    /// it later (a kept one then wakes nothing on the way).
    /// </summary>
    public GameObject Get(Prefab prefab, Transform? parent = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var idle = Idle(prefab);
        while (idle.Count > 0)
        {
            var go = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (go.IsDestroyed) { _made.Remove(go); continue; }
            var e = _made[go];
            e.Idle = false;
            var t = go.transform;
            // Put out of action while still on the shelf, so the move itself wakes nothing.
            if (!active) go.SetActive(false);
            t.SetParent(parent, false);
            t.localPosition = e.Position;
            t.localRotation = e.Rotation;
            t.localScale = e.Scale;
            if (active && go.activeSelf != e.Active) go.SetActive(e.Active);
            // One made ahead and never used is new already; one back from a use starts over.
            if (e.Used) foreach (var hook in e.Hooks) hook.OnTaken();
            e.Used = true;
            return go;
        }
        var made = Make(prefab, parent, idle: false);
        _made[made].Used = true;
        if (!active) made.SetActive(false);
        return made;
    }

    /// <summary>Puts an object this pool made back on the shelf; anything else is destroyed. Null does nothing.</summary>
    public void Return(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        if (!_made.TryGetValue(go, out var e) || IsDestroyed || Shelf() is not { } shelf)
        {
            GameObject.Destroy(go);
            return;
        }
        if (e.Idle) return;
        e.Idle = true;
        foreach (var hook in e.Hooks) hook.OnReturned();
        go.transform.SetParent(shelf.transform, false);
        Idle(e.Prefab).Add(go);
    }

    /// <summary>Gives an object back to the pool that made it, or destroys it when no live pool did.</summary>
    public static void Release(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        if (go.GetComponent<PoolMember>()?.Pool is { IsDestroyed: false } pool) pool.Return(go);
        else GameObject.Destroy(go);
    }

    private GameObject? Shelf() => _shelf is { IsDestroyed: false } s ? s : null;

    private List<GameObject> Idle(Prefab prefab)
    {
        if (!_idle.TryGetValue(prefab, out var list)) _idle[prefab] = list = new List<GameObject>();
        return list;
    }

    private GameObject Make(Prefab prefab, Transform? parent, bool idle)
    {
        var go = GameObject.Instantiate(prefab, parent);
        go.AddComponent<PoolMember>().Pool = this;
        var t = go.transform;
        _made[go] = new Entry
        {
            Prefab = prefab,
            Hooks = go.GetComponentsInChildren<IPoolable>(includeInactive: true).ToArray(),
            Position = t.localPosition,
            Rotation = t.localRotation,
            Scale = t.localScale,
            Active = go.activeSelf,
            Idle = idle,
        };
        return go;
    }
}
