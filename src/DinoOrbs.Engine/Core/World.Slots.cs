namespace DinoOrbs.Engine;

// Typed slots: state that a game keeps once per running world rather than once per process,
// so two worlds (two tests at once, say) never see each other's.
public sealed partial class World
{
    private object?[] _slots = new object?[8];
    private readonly object _slotGate = new();

    /// <summary>This world's <typeparamref name="T"/>, made on the first ask.</summary>
    public T Get<T>() where T : class, new()
    {
        int id = SlotId<T>.Value;
        var slots = _slots;
        if (id < slots.Length && slots[id] is T found) return found;
        lock (_slotGate)
        {
            // A worker (logging, say) may ask at the same moment as the main thread.
            if (id < _slots.Length && _slots[id] is T raced) return raced;
            var made = new T();
            Store(id, made);
            return made;
        }
    }

    /// <summary>Puts <paramref name="value"/> in this world's slot for <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? value) where T : class
    {
        lock (_slotGate) Store(SlotId<T>.Value, value);
    }

    /// <summary>This world's <typeparamref name="T"/> if one was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int id = SlotId<T>.Value;
        return id < _slots.Length ? _slots[id] as T : null;
    }

    /// <summary>The current world's <typeparamref name="T"/>: what the game's own static holders forward to.</summary>
    public static T Slot<T>() where T : class, new() => CurrentOrThrow.Get<T>();

    private void Store(int id, object? value)
    {
        if (id >= _slots.Length)
        {
            // A new array, filled before it is published, so a lock-free reader never sees a hole.
            var grown = new object?[Math.Max(id + 1, _slots.Length * 2)];
            Array.Copy(_slots, grown, _slots.Length);
            grown[id] = value;
            _slots = grown;
            return;
        }
        _slots[id] = value;
    }

    private static int _slotCount;

    // One small number per slot type, handed out once per process: a lookup is an array index.
    private static class SlotId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _slotCount) - 1;
    }
}
