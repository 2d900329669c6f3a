using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// The desktop window: draws the world (3D scene, UI, OnGUI overlay), turns mouse and keys
/// into engine input events, plays sounds and saves screenshots. raylib is bound to the thread
/// that opened the window, so every call must come from that thread.
/// </summary>
public sealed unsafe partial class RaylibPlatform : IPlatform, IWindowPlacement
{
    public const string DefaultTitle = "Dino Orbs";

    private const double FrameSeconds = 1.0 / 60;
    private const int UnsentFontFrames = 2;

    private readonly int _thread;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private double _lastFrameStart = double.NaN;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly FontLibrary _fonts;
    private readonly SceneRenderer _scene;
    private readonly SceneTarget _target;
    private readonly UIRenderer _ui;
    private World? _lastWorld;
    private long _frame;
    private int _windowedWidth, _windowedHeight;
    private bool _disposed;

    /// <param name="hidden">Opened unseen, to be shown by <see cref="Show"/> once the game knows its size.</param>
    /// <param name="firstTexts">The texts of the first frame, if known while the window opens: their fonts are rasterised meanwhile.</param>
    /// <exception cref="InvalidOperationException">No window could be opened (no display).</exception>
    public RaylibPlatform(int width = 1280, int height = 720, bool fullscreen = false, string title = DefaultTitle, bool hidden = false,
        Task<List<TextRequest>>? firstTexts = null)
    {
        _thread = Environment.CurrentManagedThreadId;
        width = Math.Max(320, width);
        height = Math.Max(200, height);
        // Without a display raylib's window set-up crashes the process instead of failing cleanly.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open the game window on (DISPLAY is not set)");
        // The GL driver loads on a worker while the window reads its keyboard tables; so does
        // the sound device, which has nothing to do with GL and can take a while to open.
        var gate = new LibraryLoadGate();
        _ = GlDriverPreload.Start(gate);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var audio = gate.Run(() => new RaylibAudio());
        // The font files are read meanwhile too, and the first frame's texts rasterised (no GL until a face is uploaded).
        var fonts = Task.Run(() =>
        {
            var library = new FontLibrary();
            if (firstTexts == null || !gate.WaitFor(firstTexts)) return library;
            try { library.Prepare(firstTexts.Result); }
            catch (Exception e)
            {
                // Only a head start: the window rasterises what it draws anyway.
                library.DropUnsent();
                Debug.LogWarning($"The first frame's fonts could not be rasterised ahead: {e.Message}");
            }
            return library;
        });
        try { OpenWindow(width, height, title, hidden); }
        catch
        {
            gate.OpenWindowDone();
            audio.Result.Dispose();
            throw;
        }
        gate.OpenWindowDone();
        _fonts = fonts.Result;
        var text = Text = new TextPainter(_fonts);
        _scene = new SceneRenderer(_meshes, _textures, text);
        _target = new SceneTarget();
        TryVsync();
        _ui = new UIRenderer(_textures, text);
        _audio = audio.Result;
        if (fullscreen) Fullscreen = true;
    }

    private void OpenWindow(int width, int height, string title, bool hidden)
    {
        // One sample a pixel: the scene's edges are smoothed by SceneTarget, the UI needs none.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened (is there a display?)");
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "quit"
        // No raylib frame limiter: BeginFrame waits out the frame itself and keeps polling input
        // meanwhile, so quick clicks (shorter than a frame) are not lost.
        RL.SetTargetFPS(0);
        RL.SetWindowMinSize(320, 200);
        _windowedWidth = width;
        _windowedHeight = height;
    }

    /// <summary>The window's text layouts: tests read what a label was drawn with.</summary>
    internal TextPainter Text { get; }
    internal MeshCache Meshes => _meshes;

    /// <summary>The window's fonts: tests read what was rasterised ahead.</summary>
    internal FontLibrary Fonts => _fonts;

    /// <summary>Holds frames to 60 a second; benchmarks turn it off to measure the work alone.</summary>
    public bool FrameLimiter
    {
        get => _frameLimiter;
        set
        {
            _frameLimiter = value;
            if (!value && _vsync != Vsync.Off) { RL.ClearWindowState(ConfigFlags.VSyncHint); _vsync = Vsync.Off; }
        }
    }
    private bool _frameLimiter = true;

    // A graphics card on a 60 Hz screen paces the frames by its vertical sync, once the first
    // frames show it really waits; anything else (software GL, other refresh rates, a driver
    // that ignores the hint) gets a deadline wait.
    private enum Vsync { Off, Trying, On }
    private Vsync _vsync;
    private const int VsyncTrialFrames = 30;
    private readonly double[] _trialIntervals = new double[VsyncTrialFrames];
    private int _trialCount;
    /// <summary>How often the window is looked at while a frame waits, so a click shorter than a frame is still seen.</summary>
    private const double PollSeconds = 0.004;

    private void TryVsync()
    {
        if (Gl.IsSoftwareRenderer(_target.RendererName)) return;
        int hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        if (hz is < 59 or > 61) return;
        RL.SetWindowState(ConfigFlags.VSyncHint);
        _vsync = Vsync.Trying;
    }

    private void JudgeVsync(double interval)
    {
        _trialIntervals[_trialCount++] = interval;
        if (_trialCount < VsyncTrialFrames) return;
        Array.Sort(_trialIntervals);
        if (_trialIntervals[VsyncTrialFrames / 2] >= 0.85 * FrameSeconds) _vsync = Vsync.On;
        else
        {
            RL.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = Vsync.Off;
        }
        Debug.Log(_vsync == Vsync.On ? "Frames paced by vertical sync" : "Vertical sync is not in effect: frames paced by a deadline wait");
    }

    /// <summary>Whether vertical sync paces the frames (rather than the deadline wait).</summary>
    public bool PacedByVsync => _vsync == Vsync.On;

    /// <summary>How the last frame smoothed the scene: never Auto, Off until a scene was drawn.</summary>
    public AntiAliasing AntiAliasingInUse => _target.InUse;

    /// <summary>The GL driver's renderer, as Auto judged it.</summary>
    public string GlRenderer => _target.RendererName;

    public int Width => RL.GetRenderWidth();
    public int Height => RL.GetRenderHeight();
    public bool CloseRequested => RL.WindowShouldClose();
    public IAudioSink? Audio => _audio;

    public bool Fullscreen
    {
        get => RL.IsWindowFullscreen();
        set
        {
            CheckThread();
            if (value == RL.IsWindowFullscreen()) return;
            if (value)
            {
                _windowedWidth = RL.GetScreenWidth();
                _windowedHeight = RL.GetScreenHeight();
                int monitor = RL.GetCurrentMonitor();
                RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
                RL.ToggleFullscreen();
            }
            else
            {
                RL.ToggleFullscreen();
                RL.SetWindowSize(_windowedWidth, _windowedHeight);
            }
        }
    }

    public double BeginFrame(List<InputEvent> events)
    {
        CheckThread();
        PollInput(events);
        if (FrameLimiter && !double.IsNaN(_lastFrameStart) && _vsync == Vsync.Off)
        {
            // Hold the frame rate at 60: sleep towards the frame's deadline, looking at the window between.
            while (!RL.WindowShouldClose())
            {
                double remaining = FrameSeconds - (_clock.Elapsed.TotalSeconds - _lastFrameStart);
                if (remaining <= 0) break;
                DeadlineWait.For(Math.Min(remaining, PollSeconds));
                RL.PollInputEvents();
                PollInput(events);
            }
        }
        double now = _clock.Elapsed.TotalSeconds;
        if (_vsync == Vsync.Trying && !double.IsNaN(_lastFrameStart)) JudgeVsync(now - _lastFrameStart);
        double dt = double.IsNaN(_lastFrameStart) ? FrameSeconds : now - _lastFrameStart;
        _lastFrameStart = now;
        return Math.Max(0, dt);
    }

    private void PollInput(List<InputEvent> events)
    {
        // Pointer positions in render pixels, which is what the engine's screen is measured in.
        int sw = Math.Max(1, RL.GetScreenWidth()), sh = Math.Max(1, RL.GetScreenHeight());
        _input.Poll(events, new Vector2((float)Width / sw, (float)Height / sh));
    }

    public void Present(World world)
    {
        CheckThread();
        _lastWorld = world;
        RL.BeginDrawing();
        Render(world);
        // A frame that shows something as kept is shown once it is on disk; the drawing went on meanwhile.
        world.PrefsSaver.KeepPromise(world.Prefs);
        RL.EndDrawing();
        _textures.FreeReplaced();
        _frame++;
        // Fonts rasterised ahead that the first frames did not ask for are not kept.
        if (_frame == UnsentFontFrames) _fonts.DropUnsent();
        if (_frame % 600 == 0)
        {
            // Meshes and pictures nobody drew for a while (old scenes, effects) are freed.
            _meshes.Evict(_frame - 1200);
            _textures.Evict(_frame - 1200);
        }
    }

    private void Render(World world)
    {
        int w = Math.Max(1, Width), h = Math.Max(1, Height);
        var cam = Camera.FindMain(world);
        var bg = cam != null ? cam.backgroundColor.WithAlpha(1) : Color.black;
        if (cam != null && cam.enabled)
        {
            // The smoothed scene covers the whole window, so only its own target needs clearing.
            _target.Begin(world.AntiAliasing, w, h);
            try
            {
                RL.ClearBackground(RlConvert.ToRl(bg));
                _scene.Draw(world, cam, w, h, _frame);
            }
            catch (Exception e) { RenderLog.Error($"3D scene could not be drawn: {e}"); }
            finally { _target.End(w, h); }
            try { _scene.DrawLabels(cam, h); }
            catch (Exception e) { RenderLog.Error($"Scene labels could not be drawn: {e}"); }
        }
        else RL.ClearBackground(RlConvert.ToRl(bg));
        try
        {
            _ui.Draw(world.UI.DrawList, h, _frame);
            if (world.UI.Focus.Ring is Rect ring) _ui.DrawFocusRing(ring, world.UI.FocusRingColor, h);
        }
        catch (Exception e) { RenderLog.Error($"UI could not be drawn: {e}"); }
        try { _ui.DrawGui(world.Gui.Labels); }
        catch (Exception e) { RenderLog.Error($"Overlay could not be drawn: {e}"); }
        Rlgl.DrawRenderBatchActive();
    }

    public bool SaveScreenshot(string path)
    {
        CheckThread();
        if (string.IsNullOrWhiteSpace(path))
        {
            Debug.LogError("Screenshot: no file name given");
            return false;
        }
        if (_lastWorld == null)
        {
            Debug.LogError($"Screenshot {path}: nothing has been drawn yet");
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot {path}: the folder could not be made: {e.Message}");
            return false;
        }

        // After a swap the back buffer holds nothing reliable, so draw the last frame again and
        // read it before it is shown. Not swapping keeps input and timing as they were; the next
        // frame clears it.
        RL.BeginDrawing();
        Render(_lastWorld);
        var image = RL.LoadImageFromScreen();
        byte[]? png = null;
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                Debug.LogError($"Screenshot {path}: the screen could not be read");
                return false;
            }
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = RL.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data == null || size <= 0)
            {
                Debug.LogError($"Screenshot {path}: PNG encoding failed");
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            RL.MemFree(data);
        }
        finally
        {
            if (image.Data != null) RL.UnloadImage(image);
        }

        try
        {
            File.WriteAllBytes(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot {path} could not be written: {e.Message}");
            return false;
        }
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The window may only be used from the thread that opened it");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _scene.Dispose();
        _target.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
