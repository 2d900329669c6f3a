namespace DinoOrbs.Engine;

/// <summary>
/// No window: a virtual clock that advances exactly one frame (1/60 s) per step, a virtual screen
/// size and a queue of input events, each delivered at the start of the frame it is meant for.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly Queue<List<InputEvent>> _frames = new();

    public HeadlessPlatform(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool CloseRequested => false;
    public IAudioSink? Audio { get; } = new RecordingAudioSink();
    public bool Fullscreen { get; set; }
    public int PresentedFrames { get; private set; }

    /// <summary>Queues events for a frame: 0 is the next frame, 1 the one after, and so on.</summary>
    public void Enqueue(int frameOffset, InputEvent e)
    {
        while (_frames.Count <= frameOffset) _frames.Enqueue(new List<InputEvent>());
        _frames.ElementAt(frameOffset).Add(e);
    }

    public int QueuedFrames => _frames.Count;

    public double BeginFrame(List<InputEvent> events)
    {
        if (_frames.Count > 0) events.AddRange(_frames.Dequeue());
        return Clock.FixedStep;
    }

    /// <summary>
    /// Set to watch headless runs: makes a real window of the virtual size, which then shows every
    /// frame at the wall clock's pace. The virtual clock still steps 1/60 s, so a watched test
    /// asserts exactly what it asserts unwatched.
    /// </summary>
    public static Func<int, int, IPlatform>? WatchWindow { get; set; }

    private IPlatform? _watch;
    private readonly List<InputEvent> _watchInput = new();

    public void Present(World world)
    {
        PresentedFrames++;
        if (WatchWindow == null) return;
        _watch ??= WatchWindow(Width, Height);
        _watchInput.Clear();
        _watch.BeginFrame(_watchInput); // paces the frame and keeps the window alive; its input is ignored
        _watch.Present(world);
    }

    public bool SaveScreenshot(string path) => _watch?.SaveScreenshot(path) ?? false;

    public void Dispose()
    {
        _watch?.Dispose();
        _watch = null;
    }
}
