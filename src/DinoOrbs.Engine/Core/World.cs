namespace DinoOrbs.Engine;

/// <summary>
/// Everything that lives in one running game: objects, components, step sequences, the clock,
/// the input snapshot, scenes. One frame runs: input; Start of new components; UI events and
/// pointer hover; due fixed steps; Update; step sequences; animations; LateUpdate; destroys;
/// scene switch. The host then draws and runs OnGUI.
/// </summary>
public sealed partial class World
{
    // Current along a flow of control (a thread and the work it starts, across awaits): a test's
    // constructor, body and Dispose may run on different threads, and another world may run
    // beside it; a thread of its own does not tell them apart.
    private static readonly AsyncLocal<World?> _flowCurrent = new();
    private static World? _current;

    /// <summary>The world game code talks to: the one made or made current last in this flow of control, else the last anywhere.</summary>
    public static World? Current => _flowCurrent.Value ?? _current;
    /// <summary>The world made current in this flow of control, if any.</summary>
    internal static World? InThisFlow => _flowCurrent.Value;
    public static World CurrentOrThrow => Current ?? throw new InvalidOperationException("No world is running");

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
    internal readonly MeshPickScratch _pickScratch = new();
    // Components that override each step, so a phase does not visit the rest.
    private readonly List<Component> _fixedList = new(), _updateList = new(), _lateList = new(), _guiList = new();
    // Components by the types FindObjectsOfType was asked for, filled on the first ask and kept up after.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private long _serial;
    private string? _pendingScene;
    private Collider? _hover;

    // Objects by name in the order they were made, so Find looks only at objects of that name.
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);
    private bool _objectsDirty;
    private readonly List<Component> _deferredStart = new();
    private Cached<bool> _deferredChecked;
    /// <summary>The change counters that the caches of objects, components and the UI depend on.</summary>
    internal readonly ChangeStamps Stamps = new();

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The world's one random generator (the Random facade); seeded for runs that must replay.</summary>
    public System.Random Rng { get; set; } = new();
    /// <summary>The world's preference store (the PlayerPrefs facade); the executable opens the data folder's file.</summary>
    public PreferenceStore Prefs { get; set; } = new();

    /// <summary>
    /// The recording format the run's input was made under: a replay of an older recording sets
    /// its own, so what the game has changed since plays as it did then.
    /// </summary>
    public int InputFormat { get; set; } = InputRecording.FormatVersion;
    /// <summary>Saves <see cref="Prefs"/> after the frames that changed it, retrying while the disk refuses.</summary>
    public PreferenceSaver PrefsSaver { get; } = new();
    /// <summary>Set by Application.Quit(); the host stops after the current frame.</summary>
    public bool QuitRequested { get; internal set; }
    internal CoroutineScheduler Coroutines { get; }
    public UISystem UI { get; }
    internal Cached<Camera?> _mainCamera;
    public GuiLayer Gui { get; } = new();
    public AudioMixer Audio { get; } = new();

    /// <summary>The window's fullscreen state as the game sees it; the host keeps the window in step.</summary>
    public bool Fullscreen { get; set; }
    /// <summary>How the window smooths the 3D scene's edges (a headless run draws nothing).</summary>
    public AntiAliasing AntiAliasing { get; set; }
    public float FramesPerSecond { get; internal set; } = 60f;
    /// <summary>Seconds of wall time of the longest frame in the last whole second.</summary>
    public float LongestFrameLastSecond { get; internal set; }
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
        _flowCurrent.Value = this;
    }

    /// <summary>Makes this world the one the static facades (Time, Input, ...) talk to.</summary>
    public void MakeCurrent()
    {
        _current = this;
        // Setting a flow's value costs an allocation: only when it changes, not every frame.
        if (_flowCurrent.Value != this) _flowCurrent.Value = this;
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    public int CoroutineCount => Coroutines.Count;
}
