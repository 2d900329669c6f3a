/*
 * Keeps parameterless callbacks and calls them in the order they were added.
 */
namespace DinoOrbs.Engine;

/// <summary>A list of listeners a UI control calls.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // Iterates over a copy, so a listener may add or remove listeners during the call.
        foreach (var a in _listeners.ToArray()) a();
    }
}
