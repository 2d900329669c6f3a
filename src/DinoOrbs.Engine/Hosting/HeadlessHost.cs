namespace DinoOrbs.Engine;

/// <summary>
/// The headless host as tests drive it: step frames, run for some seconds, run until a
/// condition holds, click screen points and press keys. Screen points are engine screen
/// coordinates (bottom-left origin), the space of <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public World World => Host.World;

    /// <param name="world">A world a test has already set up (store, seed); a fresh one when null.</param>
    public HeadlessHost(int width = 1280, int height = 720, World? world = null)
    {
        Platform = new HeadlessPlatform(width, height);
        Host = new GameHost(Platform, world);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame();
    }

    public void RunSeconds(float seconds)
    {
        double step = Clock.FixedStep * Math.Max(0.0001, World.Clock.TimeScale);
        int frames = (int)Math.Ceiling(seconds / step - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Frame();
        }
        return condition();
    }

    private float Top(float y) => Platform.Height - y;

    /// <summary>Queues a click at a screen point: press on the next frame, release on the one after.</summary>
    public void QueueClick(Vector2 screen)
    {
        Platform.Enqueue(0, InputEvent.Down(screen.X, Top(screen.Y)));
        Platform.Enqueue(1, InputEvent.Up(screen.X, Top(screen.Y)));
    }

    /// <summary>Clicks a screen point and runs the two frames of the press and release.</summary>
    public void Click(Vector2 screen)
    {
        QueueClick(screen);
        Step(2);
    }

    public void Click(float x, float y) => Click(new Vector2(x, y));

    /// <summary>Clicks the centre of a UI element.</summary>
    public void Click(RectTransform rt)
    {
        World.UI.Layout();
        Click(rt.ScreenRect.center);
    }

    /// <summary>Clicks where a world point appears through the main camera.</summary>
    public void ClickWorld(Vector3 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No main camera");
        var p = cam.WorldToScreenPoint(world);
        Click(new Vector2(p.X, p.Y));
    }

    /// <summary>Clicks the visible middle of a 3D object, as a player aims at it.</summary>
    public void ClickOn(GameObject target)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("No main camera");
        Click(VisibleAim.Of(target, cam));
    }

    public void MoveMouse(Vector2 screen)
    {
        Platform.Enqueue(0, InputEvent.Move(screen.X, Top(screen.Y)));
        Step(1);
    }

    public void PressKey(KeyCode key)
    {
        Platform.Enqueue(0, InputEvent.KeyPress(key));
        Platform.Enqueue(1, InputEvent.KeyRelease(key));
        Step(2);
    }

    /// <summary>Types text as a keyboard does: each character a key press and its character.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            var key = KeyOf(rune);
            if (key != KeyCode.None) Platform.Enqueue(0, InputEvent.KeyPress(key));
            Platform.Enqueue(0, InputEvent.Typed(rune.Value));
            if (key != KeyCode.None) Platform.Enqueue(1, InputEvent.KeyRelease(key));
            Step(2);
        }
    }

    private static KeyCode KeyOf(System.Text.Rune r) => r.Value switch
    {
        >= 'a' and <= 'z' => KeyCode.A + (r.Value - 'a'),
        >= 'A' and <= 'Z' => KeyCode.A + (r.Value - 'A'),
        >= '0' and <= '9' => KeyCode.Alpha0 + (r.Value - '0'),
        ' ' => KeyCode.Space,
        _ => KeyCode.None,
    };

    /// <summary>Presses and releases a gamepad button.</summary>
    public void PressPad(PadButton b)
    {
        Platform.Enqueue(0, InputEvent.PadPress(b));
        Platform.Enqueue(1, InputEvent.PadRelease(b));
        Step(2);
    }

    public void Dispose() => Host.Dispose();
}
