/*
 * Records engine callbacks as "name.Step" entries, so that tests can compare whole call sequences.
 * Entries go to one list per thread, which EngineTestBase replaces before each test.
 */
using System.Collections;
using DinoOrbs.Engine;

namespace DinoOrbs.Engine.Tests;

/// <summary>A component that writes every call it receives into a shared log.</summary>
public sealed class Probe : Component, IFixedUpdatable, IGuiDrawable, ILateUpdatable, IUpdatable
{
    /// <summary>
    /// A field initialiser would run on one thread only, so the getter creates the list on first
    /// use in any other.
    /// </summary>
    [ThreadStatic] private static List<string>? _log;
    public static List<string> Log { get => _log ??= new(); set => _log = value; }
    /// <summary>
    /// Read at each call, so an entry carries the name the object has at that moment.
    /// </summary>
    private string Tag => gameObject.name;

    protected internal override void Awake() => Log.Add($"{Tag}.Awake");
    protected internal override void Start() => Log.Add($"{Tag}.Start");
    public void Update() => Log.Add($"{Tag}.Update");
    public void FixedUpdate() => Log.Add($"{Tag}.Fixed");
    public void LateUpdate() => Log.Add($"{Tag}.Late");
    public void OnGUI() => Log.Add($"{Tag}.GUI");
    protected internal override void OnDestroy() => Log.Add($"{Tag}.Destroy");
    protected internal override void OnMouseEnter() => Log.Add($"{Tag}.Enter");

    public Coroutine Run(IEnumerator seq) => StartCoroutine(seq);
}
