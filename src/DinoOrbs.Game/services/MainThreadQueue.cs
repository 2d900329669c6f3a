using DinoOrbs.Engine;

namespace DinoOrbs.Game.Services;

/// <summary>
/// Delivers the answers of the service stand-ins on the main thread a few frames after the
/// request, as the real services do. Lives on an object that survives scene loads.
/// </summary>
public sealed class MainThreadQueue : Component, IUpdatable
{
    public const string ObjectName = "MainThreadQueue";

    private readonly List<(long due, Action action)> _items = new();
    private readonly List<Action> _due = new();

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="frames"/> frames.</summary>
    public static void Post(Action action, int frames = 3)
    {
        ArgumentNullException.ThrowIfNull(action);
        var q = Instance();
        q._items.Add((q.gameObject.World.Clock.FrameCount + Math.Max(1, frames), action));
    }

    /// <summary>Answers not yet delivered (tests).</summary>
    public static int PendingCount => World.Current?.Find<MainThreadQueue>() is { IsDestroyed: false } q ? q._items.Count : 0;

    private static MainThreadQueue Instance()
    {
        var world = World.Current ?? throw new InvalidOperationException("No running world to deliver service answers on");
        // One queue per world, kept in the world's slot.
        var q = world.Find<MainThreadQueue>();
        if (q == null || q.IsDestroyed)
        {
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            q = go.AddComponent<MainThreadQueue>();
            world.Set(q);
        }
        return q;
    }

    public void Update()
    {
        long now = gameObject.World.Clock.FrameCount;
        _due.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].due > now) continue;
            _due.Add(_items[i].action);
            _items.RemoveAt(i--);
        }
        foreach (var a in _due)
        {
            // One failing answer must not swallow the others.
            try { a(); }
            catch (Exception e) { Debug.LogError($"Service callback failed: {e.Message}"); }
        }
        _due.Clear();
    }

    protected override void OnDestroy()
    {
        var world = gameObject.World;
        if (world.Find<MainThreadQueue>() == this) world.Set<MainThreadQueue>(null);
    }
}
