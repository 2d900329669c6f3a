/*
 * Tracks the world's objects and components, and runs their wake, enable, disable and destroy
 * hooks. Registration indexes an object by name and a component by the phases it takes part in, so
 * lookups and the frame loop walk ready lists. A new component wakes at once if its object is
 * active, or when the innermost open build scope ends; Start is left to the frame loop.
 * Destruction is queued for the end of the frame or done directly, and either way dead entries
 * stay in the main lists, flagged IsDestroyed, until Compact sweeps them. Code reading those lists
 * must therefore check the flag.
 */
namespace DinoOrbs.Engine;

// The object registry: what exists, by name and by type, and how it goes away.
public sealed partial class World
{
    // ---------------------------------------------------------------- registry

    internal void Register(GameObject go)
    {
        // Objects and components draw from one rising counter, so a lower serial means made
        // earlier; OnRenamed relies on this order.
        go._serial = ++_serial;
        _objects.Add(go);
        if (go.name != null) NameList(go.name).Add(go);
        Stamps.ObjectMade();
    }

    private List<GameObject> NameList(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<GameObject>();
        return list;
    }

    /// <summary>
    /// Runs after the new name is set, so the old one has to be passed in to find the list to
    /// leave.
    /// </summary>
    internal void OnRenamed(GameObject go, string? oldName)
    {
        go.transform.TouchTree();
        if (oldName != null && _byName.TryGetValue(oldName, out var old)) old.Remove(go);
        // A destroyed object has already left the index and must not return to it; an object with
        // a null name is not indexed.
        if (go.IsDestroyed || go.name == null) return;
        var list = NameList(go.name);
        // Binary search for the slot that keeps the list in serial order, so Find still prefers
        // the oldest object after a rename. With serials 3, 9, 14 and an object of serial 7: mid 1
        // (9) sets hi to 1, mid 0 (3) sets lo to 1, and it goes in at 1.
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
        Stamps.ComponentAdded(c is Graphic);
        _components.Add(c);
        if (c.HasFixedUpdate) _fixedList.Add(c);
        if (c.HasUpdate) _updateList.Add(c);
        if (c.HasLateUpdate) _lateList.Add(c);
        if (c.HasOnGUI) _guiList.Add(c);
        // Keeps the type lists already built by OfType up to date; a type not yet asked for has no
        // list and costs nothing here.
        if (_byType.Count > 0)
            foreach (var (type, list) in _byType)
                if (type.IsInstanceOfType(c)) list.Add(c);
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
        // Set before the hook runs, so an Awake that leads back here cannot run twice.
        c._awoken = true;
        Guard(c, Hook.Awake);
        if (c.IsDestroyed) return;
        if (c.enabled) Guard(c, Hook.OnEnable);
        // Queued even when disabled; RunStarts defers it until the component can run.
        _pendingStart.Add(c);
    }

    // Lists for the components an activity change visits, kept: objects are shown and hidden all
    // match long. A stack, since an OnEnable may show another object.
    private readonly Stack<List<Component>> _activityLists = new();

    internal void OnActiveChanged(GameObject go, bool nowActive)
    {
        // A nested call pops or makes another list, so the one being walked here is left alone.
        var list = _activityLists.Count > 0 ? _activityLists.Pop() : new List<Component>();
        try
        {
            go.CollectComponentsInChildren(list, includeInactive: true);
            foreach (var c in list)
            {
                if (!c.gameObject.activeInHierarchy && nowActive) continue;
                if (nowActive)
                {
                    // Components still in an open scope are left for Build to wake.
                    if (!c._awoken) { if (!InBuildScope(c)) Wake(c); }
                    else if (c.enabled) Guard(c, Hook.OnEnable);
                }
                else if (c._awoken && c.enabled) Guard(c, Hook.OnDisable);
            }
        }
        finally
        {
            list.Clear();
            _activityLists.Push(list);
        }
    }

    /// <summary>
    /// Looks through the outer scopes too, since an Instantiate inside a build opens a scope of its
    /// own.
    /// </summary>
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
        // The scope closes before anything wakes, even if the build throws. Components added by an
        // Awake below then go to an outer scope or wake directly, and don't change the list being
        // walked.
        try { result = build(); }
        finally { _buildScopes.RemoveAt(_buildScopes.Count - 1); }
        foreach (var c in scope)
            if (c.gameObject.activeInHierarchy) Wake(c);
        return result;
    }

    /// <summary>
    /// Parent, position and rotation are set inside the scope, so Awake and OnEnable already see
    /// them.
    /// </summary>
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
            // Splits at the first slash only: "A/B/C" gives root "A" and the path "B/C". Roots
            // sharing a name are tried oldest first until one has an active match.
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

    /// <summary>Adds every active object of that name to <paramref name="into"/>, in creation order.</summary>
    public void FindAll(string name, List<GameObject> into)
    {
        if (!_byName.TryGetValue(name, out var named)) return;
        foreach (var go in named)
            if (!go.IsDestroyed && go.activeInHierarchy) into.Add(go);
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

    /// <summary>
    /// The first request for a type scans every component; later ones reuse the list, even an empty
    /// one. It is the live list, so callers must not change or keep it.
    /// </summary>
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
        Stamps.DestroyMarked();
        _destroyQueue.Add(go);
    }

    internal void MarkDestroy(Component c)
    {
        if (c.IsDestroyed || c._destroyMarked) return;
        c._destroyMarked = true;
        Stamps.DestroyMarked();
        _componentDestroyQueue.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, so each OnDestroy still sees its parent.
        for (int i = go.transform._children.Count - 1; i >= 0; i--)
            DestroyNow(go.transform._children[i].gameObject);
        // Not detached one by one, as that would change the list during the walk.
        foreach (var c in go._components) DestroyComponentNow(c, detach: false);
        go.IsDestroyed = true;
        Stamps.ObjectDestroyed();
        go.transform.TouchTree();
        if (go.name != null && _byName.TryGetValue(go.name, out var named)) named.Remove(go);
        Coroutines.StopAllOf(go);
        go.transform._parent?._children.Remove(go.transform);
        go.transform._parent = null;
        // Stamped again because the parent link was cut after the first stamp.
        Stamps.ObjectDestroyed();
        if (_hover != null && _hover.gameObject == go) _hover = null;
        _objectsDirty = true;
    }

    /// <summary>
    /// A component that never woke gets neither hook. The destroyed flag is set after the hooks, so
    /// they still find the component alive.
    /// </summary>
    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed) return;
        if (c._awoken)
        {
            if (c.enabled && c.gameObject.activeInHierarchy) Guard(c, Hook.OnDisable);
            Guard(c, Hook.OnDestroy);
        }
        c.IsDestroyed = true;
        // Makes GetComponent drop a remembered answer that may be this component.
        c.gameObject._componentsVersion++;
        Stamps.ComponentDestroyed();
        Coroutines.StopAll(c);
        if (detach) c.gameObject._components.Remove(c);
        _objectsDirty = true;
    }

    private void ApplyDestroys()
    {
        // Destroys requested by OnDestroy handlers are applied in the same pass.
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i], detach: true);
        // A component destroy queued from here on, by an object's OnDestroy, waits for the next
        // call.
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_objectsDirty) Compact();
    }

    /// <summary>
    /// Sweeping once, not at each destroy, keeps indexes steady while a phase walks its list.
    /// Deferred starts are absent here because RunStarts drops the destroyed ones itself.
    /// </summary>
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
}
