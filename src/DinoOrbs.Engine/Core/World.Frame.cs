namespace DinoOrbs.Engine;

// Scenes and the frame loop: the phases of one frame, hover and error guarding.
public sealed partial class World
{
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
        _hoverCast = false;
        Clock.LevelLoadTime = Clock.Time;
        ActiveSceneName = name;
        Build(() => { build(); return 0; });
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Raised once the frame's input is read and the UI has had it, before any Update: a layer over every scene can take keys first.</summary>
    public event Action? InputRead;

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
        InputRead?.Invoke();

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
                Guard(c, Hook.Start);
            }
        }
        // Only a change of some active flag, enabled flag or parent can let a deferred Start run.
        if (_deferredStart.Count > 0 && !_deferredChecked.TryGet(Stamps.Activity, out _))
        {
            _deferredChecked.Set(Stamps.Activity, true);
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
                    case Phase.Fixed: ((IFixedUpdatable)c).FixedUpdate(); break;
                    case Phase.Update: ((IUpdatable)c).Update(); break;
                    case Phase.Late: ((ILateUpdatable)c).LateUpdate(); break;
                    default: ((IGuiDrawable)c).OnGUI(); break;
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

    // The last hover ray and what it hit; good while the ray and the Colliders stamp hold.
    private Ray _hoverRay;
    private Collider? _hoverHit;
    private int _hoverStamp;
    private bool _hoverCast;
    private long _hoverFrame;

    // Under a still pointer, moving colliders (a model's walk cycle) are looked at again every few
    // frames rather than every frame: a hover a few frames late is unseen, a ray into every
    // animated mesh each frame is not. A moving pointer casts at once.
    private const int StillPointerRecastFrames = 4;

    private void TrackHover()
    {
        Collider? now = null;
        var cam = Camera.FindMain(this);
        if (cam != null && !Input.PointerOverUI)
        {
            var ray = cam.ScreenPointToRay(Input.Pointer);
            int stamp = Stamps.Colliders;
            bool sameRay = _hoverCast && ray.origin.Equals(_hoverRay.origin) && ray.direction.Equals(_hoverRay.direction);
            if (sameRay && (stamp == _hoverStamp || Clock.FrameCount - _hoverFrame < StillPointerRecastFrames))
                now = _hoverHit;
            else
            {
                now = Physics.Raycast(this, ray, out var hit) ? hit.collider : null;
                _hoverRay = ray;
                _hoverHit = now;
                _hoverStamp = stamp;
                _hoverFrame = Clock.FrameCount;
                _hoverCast = true;
            }
        }
        if (now == _hover) return;
        var old = _hover;
        _hover = now;
        if (old != null && !old.IsDestroyed) Tell(old.gameObject, Hook.OnMouseExit);
        if (now != null) Tell(now.gameObject, Hook.OnMouseEnter);
    }

    private readonly List<Component> _told = new();

    // Over a copy, since a handler may add or remove components.
    private void Tell(GameObject go, Hook hook)
    {
        _told.Clear();
        _told.AddRange(go._components);
        foreach (var c in _told)
            if (c._started && c.enabled) Guard(c, hook);
        _told.Clear();
    }

    /// <summary>The collider under the pointer as of this frame.</summary>
    public Collider? HoveredCollider => _hover;

    // ---------------------------------------------------------------- errors

    internal void Guard(Component c, Action a, string phase)
    {
        try { a(); }
        catch (Exception e) { ReportException(c, phase, e); }
    }

    internal enum Hook { Awake, Start, OnEnable, OnDisable, OnDestroy, OnMouseEnter, OnMouseExit }
    private static readonly string[] HookNames = ["Awake", "Start", "OnEnable", "OnDisable", "OnDestroy", "OnMouseEnter", "OnMouseExit"];

    // Called directly, not through a delegate: every object made mid-match runs these.
    internal void Guard(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.Start: c.Start(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
                case Hook.OnMouseEnter: c.OnMouseEnter(); break;
                default: c.OnMouseExit(); break;
            }
        }
        catch (Exception e) { ReportException(c, HookNames[(int)hook], e); }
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
