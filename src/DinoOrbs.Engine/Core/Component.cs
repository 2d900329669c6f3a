using System.Collections;

namespace DinoOrbs.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls Awake when it is made, then Start
/// before its first frame (in the order components were added). A component that wants a frame
/// step says so by implementing <see cref="IUpdatable"/>, <see cref="IFixedUpdatable"/>,
/// <see cref="ILateUpdatable"/> or <see cref="IGuiDrawable"/>; those run every frame while the
/// component is enabled and its object active.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _awoken, _started, _destroyMarked;
    internal long _serial;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public bool IsDestroyed { get; internal set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Writing the same value again ends here, so it neither invalidates caches nor repeats
            // a hook.
            if (_enabled == value) return;
            _enabled = value;
            var go = gameObject;
            if (go is null) return; // not attached yet
            // Stamped even when the object is inactive and no hook follows, because caches that
            // depend on enabled flags must still be remade.
            go.World.Stamps.EnabledChanged();
            // Before Awake, or on an inactive object, only the flag and stamp change. When a hook
            // does run, it already sees the new value of enabled.
            if (_awoken && go.activeInHierarchy)
                go.World.Guard(this, value ? World.Hook.OnEnable : World.Hook.OnDisable);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void OnMouseEnter() { }
    protected internal virtual void OnMouseExit() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // The frame steps this component takes part in, fixed when it is made.
    internal readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasOnGUI;

    protected Component()
    {
        HasUpdate = this is IUpdatable;
        HasFixedUpdate = this is IFixedUpdatable;
        HasLateUpdate = this is ILateUpdatable;
        HasOnGUI = this is IGuiDrawable;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a step sequence owned by this component; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.World.Coroutines.Start(this, routine);

    /// <summary>
    /// Null is accepted, so a caller can pass a handle that was never assigned.
    /// </summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) gameObject.World.Coroutines.Stop(routine); }

    public void StopAllCoroutines() => gameObject.World.Coroutines.StopAll(this);

    protected static GameObject Instantiate(Prefab prefab, Transform? parent = null) => GameObject.Instantiate(prefab, parent);
    protected static GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameObject.Instantiate(prefab, position, rotation, parent);
    protected static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    protected static void Destroy(Component? c) => GameObject.Destroy(c);
    protected static void DestroyImmediate(GameObject? obj) => GameObject.DestroyImmediate(obj);
    protected static void DontDestroyOnLoad(GameObject obj) => GameObject.DontDestroyOnLoad(obj);

    /// <summary>
    /// Works before attachment too: with no gameObject the part before the dot is empty, giving
    /// ".Animator" for an Animator.
    /// </summary>
    public override string ToString() => $"{gameObject?.name}.{GetType().Name}";
}
