using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>Each test gets its own headless world; the engine's facades follow the current thread's world.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly HeadlessHost H;

    protected EngineTestBase()
    {
        Debug.ConsoleEnabled = false;
        H = new HeadlessHost();
        Probe.Log = new List<string>();
    }

    protected static Probe Make(string tag, GameObject? on = null)
    {
        var go = on ?? new GameObject(tag);
        return go.AddComponent<Probe>();
    }

    public void Dispose() => H.Dispose();
}
