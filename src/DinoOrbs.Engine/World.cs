namespace DinoOrbs.Engine;

/// <summary>
/// Everything that lives in one running game: objects, components, step sequences, the clock,
/// the input snapshot, scenes. One frame runs: input; Start of new components; UI events and
/// pointer hover; due fixed steps; Update; step sequences; animations; LateUpdate; destroys;
/// scene switch. The host then draws and runs OnGUI.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _threadCurrent;
    private static World? _current;

    /// <summary>The world game code talks to. A world made on a thread is current on that thread.</summary>
    public static World? Current => _threadCurrent ?? _current;
    internal static World CurrentOrThrow => Current ?? throw new InvalidOperationException("No world is running");

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<List<Component>> _buildScopes = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly Dictionary<string, Action> _scenes = new(StringComparer.Ordinal);
    private readonly List<IAnimated> _animated = new();
    // Per-kind lists in the order components were added, so frame work visits only its own kind.
    internal readonly List<Canvas> _canvasList = new();
    internal readonly List<LayoutGroup> _layoutGroups = new();
    internal readonly List<ScrollRect> _scrollRects = new();
    internal readonly List<Collider> _colliders = new();
    // Components that override each step, so a phase does not visit the rest.
    private readonly List<Component> _fixedList = new(), _updateList = new(), _lateList = new(), _guiList = new();
    // Components by the types FindObjectsOfType was asked for, filled on the first ask and kept up after.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private long _serial;
    private string? _pendingScene;
    private Collider? _hover;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    internal CoroutineScheduler Coroutines { get; }
    public UISystem UI { get; }
    public GuiLayer Gui { get; } = new();
    public AudioMixer Audio { get; } = new();

    /// <summary>The window's fullscreen state as the game sees it; the host keeps the window in step.</summary>
    public bool Fullscreen { get; set; }
    public float FramesPerSecond { get; internal set; } = 60f;
    /// <summary>Screenshots asked for by the game, saved by the host after the next drawn frame.</summary>
    public readonly Queue<string> ScreenshotRequests = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public string ActiveSceneName { get; private set; } = "";
    public int ExceptionCount { get; private set; }
    public event Action<string>? SceneLoaded;
    public event Action<Component, string, Exception>? ExceptionCaught;

    public World()
    {
        Coroutines = new CoroutineScheduler(this);
        UI = new UISystem(this);
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>Makes this world the one the static facades (Time, Input, ...) talk to.</summary>
    public void MakeCurrent()
    {
        _current = this;
        _threadCurrent = this;
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int CoroutineCount => Coroutines.Count;

    // ---------------------------------------------------------------- registry

    internal void Register(GameObject go)
    {
        go._serial = ++_serial;
        _objects.Add(go);
        if (go.name != null) NameList(go.name).Add(go);
    }

    // Objects by name in the order they were made, so Find looks only at objects of that name.
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);

    private List<GameObject> NameList(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<GameObject>();
        return list;
    }

    internal void OnRenamed(GameObject go, string? oldName)
    {
        go.transform.TouchTree();
        if (oldName != null && _byName.TryGetValue(oldName, out var old)) old.Remove(go);
        if (go.IsDestroyed || go.name == null) return;
        var list = NameList(go.name);
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (list[mid]._serial < go._serial) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, go);
    }

    internal void OnComponentAdded(Component c)
    {
        c._serial = ++_serial;
        ActivityStamp++;
        _components.Add(c);
        if (c.HasFixedUpdate) _fixedList.Add(c);
        if (c.HasUpdate) _updateList.Add(c);
        if (c.HasLateUpdate) _lateList.Add(c);
        if (c.HasOnGUI) _guiList.Add(c);
        if (_byType.Count > 0)
            foreach (var (type, list) in _byType)
                if (type.IsInstanceOfType(c)) list.Add(c);
        if (c is Graphic) TargetStamp++;
        if (c is IAnimated a) _animated.Add(a);
        switch (c)
        {
            case Canvas cv: _canvasList.Add(cv); break;
            case LayoutGroup lg: _layoutGroups.Add(lg); break;
            case ScrollRect sr: _scrollRects.Add(sr); break;
            case Collider col: _colliders.Add(col); break;
        }
        if (_buildScopes.Count > 0) { _buildScopes[^1].Add(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c._awoken || c.IsDestroyed) return;
        c._awoken = true;
        Guard(c, c.Awake, "Awake");
        if (c.IsDestroyed) return;
        if (c.enabled) Guard(c, c.OnEnable, "OnEnable");
        _pendingStart.Add(c);
    }

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        var list = go.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in list)
        {
            if (!c.gameObject.activeInHierarchy && nowActive) continue;
            if (nowActive)
            {
                if (!c._awoken) { if (!InBuildScope(c)) Wake(c); }
                else if (c.enabled) Guard(c, c.OnEnable, "OnEnable");
            }
            else if (c._awoken && c.enabled) Guard(c, c.OnDisable, "OnDisable");
        }
    }

    private bool InBuildScope(Component c)
    {
        foreach (var scope in _buildScopes) if (scope.Contains(c)) return true;
        return false;
    }

    /// <summary>Builds objects inside a scope: their components wake only once the scope ends.</summary>
    public T Build<T>(Func<T> build)
    {
        var scope = new List<Component>();
        _buildScopes.Add(scope);
        T result;
        try { result = build(); }
        finally { _buildScopes.RemoveAt(_buildScopes.Count - 1); }
        foreach (var c in scope)
            if (c.gameObject.activeInHierarchy) Wake(c);
        return result;
    }

    internal GameObject Instantiate(Prefab prefab, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Build(() =>
        {
            var go = prefab.Build();
            if (parent != null) go.transform.SetParent(parent, false);
            if (position.HasValue) go.transform.position = position.Value;
            if (rotation.HasValue) go.transform.rotation = rotation.Value;
            return go;
        });

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2);
            if (!_byName.TryGetValue(parts[0], out var roots)) return null;
            foreach (var go in roots)
                if (go.transform._parent == null && go.activeInHierarchy)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        if (!_byName.TryGetValue(name, out var named)) return null;
        foreach (var go in named)
            if (go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>Finds an object by name whether or not it is active.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        if (!_byName.TryGetValue(name, out var named)) return null;
        foreach (var go in named)
            if (!go.IsDestroyed) return go;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in OfType(typeof(T)))
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) list.Add((T)(object)c);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in OfType(typeof(T)))
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) return (T)(object)c;
        return null;
    }

    private List<Component> OfType(Type type)
    {
        if (_byType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _components) if (type.IsInstanceOfType(c)) list.Add(c);
        _byType[type] = list;
        return list;
    }

    internal List<Component> AllComponents => _components;

    // ---------------------------------------------------------------- destruction

    internal void MarkDestroy(GameObject go)
    {
        if (go.IsDestroyed || go._destroyMarked) return;
        go._destroyMarked = true;
        _destroyQueue.Add(go);
    }

    internal void MarkDestroy(Component c)
    {
        if (c.IsDestroyed || c._destroyMarked) return;
        c._destroyMarked = true;
        _componentDestroyQueue.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, so each OnDestroy still sees its parent.
        for (int i = go.transform._children.Count - 1; i >= 0; i--)
            DestroyNow(go.transform._children[i].gameObject);
        foreach (var c in go._components) DestroyComponentNow(c, detach: false);
        go.IsDestroyed = true;
        HierarchyStamp++;
        go.transform.TouchTree();
        if (go.name != null && _byName.TryGetValue(go.name, out var named)) named.Remove(go);
        Coroutines.StopAllOf(go);
        go.transform._parent?._children.Remove(go.transform);
        go.transform._parent = null;
        HierarchyStamp++;
        if (_hover != null && _hover.gameObject == go) _hover = null;
        _objectsDirty = true;
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c._awoken)
        {
            if (c.enabled && c.gameObject.activeInHierarchy) Guard(c, c.OnDisable, "OnDisable");
            Guard(c, c.OnDestroy, "OnDestroy");
        }
        c.IsDestroyed = true;
        Coroutines.StopAll(c);
        if (detach) c.gameObject._components.Remove(c);
        _objectsDirty = true;
    }

    private bool _objectsDirty;

    private void ApplyDestroys()
    {
        // Destroys requested by OnDestroy handlers are applied in the same pass.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i], detach: true);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_objectsDirty) Compact();
    }

    private void Compact()
    {
        _objectsDirty = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _components.RemoveAll(c => c.IsDestroyed);
        _fixedList.RemoveAll(c => c.IsDestroyed);
        _updateList.RemoveAll(c => c.IsDestroyed);
        _lateList.RemoveAll(c => c.IsDestroyed);
        _guiList.RemoveAll(c => c.IsDestroyed);
        foreach (var list in _byType.Values) list.RemoveAll(c => c.IsDestroyed);
        _pendingStart.RemoveAll(c => c.IsDestroyed);
        _animated.RemoveAll(a => ((Component)a).IsDestroyed);
        _canvasList.RemoveAll(c => c.IsDestroyed);
        _layoutGroups.RemoveAll(c => c.IsDestroyed);
        _scrollRects.RemoveAll(c => c.IsDestroyed);
        _colliders.RemoveAll(c => c.IsDestroyed);
    }

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>Asks for a scene; it loads at the end of the frame, and the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        _pendingScene = name;
    }

    public string? PendingScene => _pendingScene;

    /// <summary>Loads a scene right away (used by the host for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        _pendingScene = null;
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed && go.transform._parent == null && !go._dontDestroyOnLoad) DestroyNow(go);
        _destroyQueue.Clear();
        Compact();
        _hover = null;
        Clock.LevelLoadTime = Clock.Time;
        ActiveSceneName = name;
        Build(() => { build(); return 0; });
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Advances the clock by one frame of <paramref name="realSeconds"/> and runs it.</summary>
    public void Step(double realSeconds, IReadOnlyList<InputEvent>? events)
    {
        MakeCurrent();
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = realSeconds;
        clock.UnscaledTime += realSeconds;
        double dt = Math.Min(realSeconds, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.DeltaTime = dt;
        clock.Time += dt;

        Input.ScreenHeight = ScreenHeight;
        Input.BeginFrame();
        if (events != null) for (int i = 0; i < events.Count; i++) Input.Apply(events[i]);

        RunStarts();
        UI.ProcessFrame();
        TrackHover();

        clock.InFixedStep = true;
        while (clock.FixedTime + Clock.FixedStep <= clock.Time + 1e-9)
        {
            clock.FixedTime += Clock.FixedStep;
            RunPhase(Phase.Fixed);
        }
        clock.InFixedStep = false;

        RunPhase(Phase.Update);
        Coroutines.ResumeAll();
        AdvanceAnimations((float)dt);
        RunPhase(Phase.Late);

        ApplyDestroys();
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
    }

    /// <summary>Runs every OnGUI; the host draws what they asked for.</summary>
    public void RunOnGUI()
    {
        Gui.Clear();
        RunPhase(Phase.Gui);
    }

    private enum Phase { Fixed, Update, Late, Gui }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.IsDestroyed || c._started) continue;
                if (!c.enabled || !c.gameObject.activeInHierarchy) { _deferredStart.Add(c); continue; }
                c._started = true;
                Guard(c, c.Start, "Start");
            }
        }
        // Only a change of some active flag, enabled flag or parent can let a deferred Start run.
        if (_deferredStart.Count > 0 && _deferredCheckedStamp != ActivityStamp)
        {
            _deferredCheckedStamp = ActivityStamp;
            // Disabled or inactive components get their Start once they run.
            for (int i = _deferredStart.Count - 1; i >= 0; i--)
            {
                var c = _deferredStart[i];
                if (c.IsDestroyed || c._started) { _deferredStart.RemoveAt(i); continue; }
                if (c.enabled && c.gameObject.activeInHierarchy) { _deferredStart.RemoveAt(i); _pendingStart.Add(c); }
            }
            if (_pendingStart.Count > 0) RunStarts();
        }
    }

    private readonly List<Component> _deferredStart = new();
    private int _deferredCheckedStamp = -1;

    /// <summary>Counts changes of active flags, enabled flags, parents and new components.</summary>
    internal int ActivityStamp;

    /// <summary>Counts changes of active flags, parents and destroyed objects: cached activity is good while it holds.</summary>
    internal int HierarchyStamp;

    /// <summary>Counts new graphics, graphics made pointer targets and parent changes: "no pointer targets below" holds while it does.</summary>
    internal int TargetStamp;

    private void RunPhase(Phase phase)
    {
        var list = phase switch
        {
            Phase.Fixed => _fixedList,
            Phase.Update => _updateList,
            Phase.Late => _lateList,
            _ => _guiList,
        };
        int count = list.Count; // components added during the phase wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._started || c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    case Phase.Late: c.LateUpdate(); break;
                    default: c.OnGUI(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(c, phase.ToString(), e);
            }
        }
    }

    private void AdvanceAnimations(float dt)
    {
        int count = _animated.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animated[i];
            var c = (Component)a;
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try { a.Advance(dt); }
            catch (Exception e) { ReportException(c, "animation", e); }
        }
    }

    private void TrackHover()
    {
        Collider? now = null;
        var cam = Camera.FindMain(this);
        if (cam != null && !Input.PointerOverUI && Physics.Raycast(this, cam.ScreenPointToRay(Input.Pointer), out var hit))
            now = hit.collider;
        if (now == _hover) return;
        var old = _hover;
        _hover = now;
        if (old != null && !old.IsDestroyed)
            foreach (var c in old.gameObject._components.ToArray())
                if (c._started && c.enabled) Guard(c, c.OnMouseExit, "OnMouseExit");
        if (now != null)
            foreach (var c in now.gameObject._components.ToArray())
                if (c._started && c.enabled) Guard(c, c.OnMouseEnter, "OnMouseEnter");
    }

    /// <summary>The collider under the pointer as of this frame.</summary>
    public Collider? HoveredCollider => _hover;

    // ---------------------------------------------------------------- errors

    internal void Guard(Component c, Action a, string phase)
    {
        try { a(); }
        catch (Exception e) { ReportException(c, phase, e); }
    }

    /// <summary>Logs an error caught by the frame loop with the object's name and counts it; the frame goes on.</summary>
    public void ReportException(Component c, string phase, Exception e)
    {
        ExceptionCount++;
        string obj = c.gameObject?.name ?? "?";
        Debug.LogError($"Exception in {obj} ({c.GetType().Name}.{phase}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        ExceptionCaught?.Invoke(c, phase, e);
    }
}
