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
    public IAudioSink? Audio => null;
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

    public void Present(World world) => PresentedFrames++;

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
