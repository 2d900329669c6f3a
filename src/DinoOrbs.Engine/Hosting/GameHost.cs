namespace DinoOrbs.Engine;

/// <summary>
/// Runs frames of a world over a platform: input, the frame, OnGUI, saving the preference store
/// when it changed, and drawing. Exceptions in a component are caught, logged and counted
/// by the world; the loop goes on.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<InputEvent> _events = new();
    private int _fpsFrames;
    private double _fpsTime;
    private long _shownAt, _bucketStart;
    private double _bucketLongest;

    public World World { get; }
    public IPlatform Platform { get; }
    public long FramesRun { get; private set; }

    /// <summary>Called after every frame (the autoplay bot and scripts look at the world here).</summary>
    public event Action<GameHost>? AfterFrame;
    /// <summary>Called at the start of every frame with that frame's raw events, which it may add to.</summary>
    public event Action<GameHost, List<InputEvent>>? BeforeFrame;

    /// <summary>
    /// While input comes from <see cref="InputSource"/>, these still run on a scratch list, so
    /// whatever they decide (and draw from the shared generator) happens as in the recorded run.
    /// </summary>
    public event Action<GameHost, List<InputEvent>>? ShadowInput;
    private readonly List<InputEvent> _shadow = new();

    /// <summary>Sees each frame's final input and length (recording a run).</summary>
    public Action<long, double, List<InputEvent>>? InputTap { get; set; }

    /// <summary>When set, supplies each frame's input and length instead of the platform and BeforeFrame (replaying a run).</summary>
    public Func<long, List<InputEvent>, double?>? InputSource { get; set; }

    /// <summary>
    /// Asked before each frame; while it says true (the game waits for something outside the
    /// world, such as another program), the frame waits instead of running, so how many frames a
    /// run takes does not depend on how long that wait lasted.
    /// </summary>
    public Func<bool>? HoldFrame { get; set; }

    public GameHost(IPlatform platform, World? world = null)
    {
        Platform = platform;
        World = world ?? new World();
        World.MakeCurrent();
        World.ScreenWidth = platform.Width;
        World.ScreenHeight = platform.Height;
        World.Audio.Sink = platform.Audio;
        World.Fullscreen = platform.Fullscreen;
        World.QuitRequested = false;
    }

    public bool ShouldStop => World.QuitRequested || Platform.CloseRequested;

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        World.MakeCurrent();
        while (HoldFrame != null && !ShouldStop && HoldFrame()) Thread.Sleep(1);
        _events.Clear();
        double dt = Platform.BeginFrame(_events);
        if (InputSource != null)
        {
            _events.Clear();
            _shadow.Clear();
            ShadowInput?.Invoke(this, _shadow);
            double? replayed = InputSource(FramesRun, _events);
            if (replayed == null) { World.QuitRequested = true; return; }
            dt = replayed.Value;
        }
        else BeforeFrame?.Invoke(this, _events);
        InputTap?.Invoke(FramesRun, dt, _events);
        World.ScreenWidth = Math.Max(1, Platform.Width);
        World.ScreenHeight = Math.Max(1, Platform.Height);
        World.Step(dt, _events);
        World.RunOnGUI();
        World.UI.InvalidateDrawList();
        if (World.Fullscreen != Platform.Fullscreen) Platform.Fullscreen = World.Fullscreen;
        // Before drawing: a save in the background is on its way while the frame is drawn.
        World.PrefsSaver.SaveIfDirty(World.Prefs, World.Clock.UnscaledTime);
        Platform.Present(World);
        World.PrefsSaver.KeepPromise(World.Prefs);
        while (World.ScreenshotRequests.Count > 0)
        {
            string path = World.ScreenshotRequests.Dequeue();
            if (!Platform.SaveScreenshot(path)) Debug.LogWarning($"Screenshot {path} could not be saved");
        }
        TrackLongestFrame();
        _fpsFrames++;
        _fpsTime += Math.Max(0, World.Clock.UnscaledDeltaTime);
        if (_fpsTime >= 0.5)
        {
            World.FramesPerSecond = (float)(_fpsFrames / _fpsTime);
            _fpsFrames = 0;
            _fpsTime = 0;
        }
        FramesRun++;
        AfterFrame?.Invoke(this);
    }

    // Wall time between shown frames, not the game's clock: a replay or a slowed game still shows its real hitches.
    private void TrackLongestFrame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_shownAt != 0) _bucketLongest = Math.Max(_bucketLongest, (now - _shownAt) / (double)System.Diagnostics.Stopwatch.Frequency);
        else _bucketStart = now;
        _shownAt = now;
        if (now - _bucketStart >= System.Diagnostics.Stopwatch.Frequency)
        {
            World.LongestFrameLastSecond = (float)_bucketLongest;
            _bucketLongest = 0;
            _bucketStart = now;
        }
    }

    /// <summary>Runs until quit, the window closes, or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(long maxFrames = long.MaxValue)
    {
        while (FramesRun < maxFrames && !ShouldStop) Frame();
    }

    /// <summary>
    /// After quitting, runs frames until <paramref name="done"/> holds or <paramref name="limit"/>
    /// of wall time has passed: no input reaches the game and its clock stands still, so only
    /// answers from outside (an upload in flight) move. True when it finished in time.
    /// </summary>
    public bool Drain(Func<bool> done, TimeSpan limit)
    {
        var (source, tap, shadow, before, scale) = (InputSource, InputTap, ShadowInput, BeforeFrame, World.Clock.TimeScale);
        InputSource = (_, _) => Clock.FixedStep;
        InputTap = null;
        ShadowInput = null;
        BeforeFrame = null;
        World.Clock.TimeScale = 0f;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            while (!done())
            {
                if (clock.Elapsed > limit) return false;
                Frame();
                // A headless platform does not wait between frames; the answers need wall time.
                if (Platform is HeadlessPlatform) Thread.Sleep(1);
            }
            return true;
        }
        finally
        {
            (InputSource, InputTap, ShadowInput, BeforeFrame) = (source, tap, shadow, before);
            World.Clock.TimeScale = scale;
        }
    }

    public void Dispose()
    {
        // Nothing asked for is lost at quit: saves on their way are finished first.
        World.PrefsSaver.Finish(World.Prefs);
        World.Prefs.WaitForSaves();
        Platform.Dispose();
    }
}
