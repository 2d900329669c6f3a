/*
 * Plays a parsed script by hooking the host's BeforeFrame and AfterFrame events. Before a frame it
 * first sends any release owed from the frame before, then counts down a running wait, and only
 * when neither is left takes the next step. A step's press, text or pointer move goes into the
 * host's event list, while a screenshot is only noted and then saved once the frame is done.
 */
namespace DinoOrbs.Engine;

/// <summary>Feeds an <see cref="InputScript"/> into a host, frame by frame.</summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private readonly GameHost _host;
    private readonly string _baseDir;
    private int _index;
    private int _waitFrames;
    /// <summary>
    /// Releases for the press sent this frame, held back so that press and release never fall in
    /// the same frame.
    /// </summary>
    private readonly List<InputEvent> _release = new();
    private string? _pendingShot;

    /// <summary>
    /// Stays false after the last step has been taken while a wait or a release is still owed.
    /// </summary>
    public bool Finished => _index >= _script.Steps.Count && _waitFrames == 0 && _release.Count == 0;
    public int ScreenshotsSaved { get; private set; }

    public ScriptPlayer(InputScript script, GameHost host, string baseDir)
    {
        _script = script;
        _host = host;
        _baseDir = baseDir;
        host.BeforeFrame += OnBeforeFrame;
        host.AfterFrame += OnAfterFrame;
    }

    private void OnBeforeFrame(GameHost host, List<InputEvent> events)
    {
        if (_release.Count > 0)
        {
            events.AddRange(_release);
            _release.Clear();
            return;
        }
        if (_waitFrames > 0) { _waitFrames--; return; }
        while (_index < _script.Steps.Count)
        {
            var s = _script.Steps[_index++];
            switch (s.Op)
            {
                case InputScript.Op.Wait:
                    // The current frame counts as the first of the wait: "wait 3" stores 2, two
                    // more frames count down, and the next step runs on the fourth. "wait 0" costs
                    // no frame and goes straight on.
                    _waitFrames = Math.Max(0, s.Frames - 1);
                    if (s.Frames > 0) return;
                    continue;
                case InputScript.Op.Move:
                    events.Add(InputEvent.Move(s.X, s.Y));
                    return;
                case InputScript.Op.Click:
                    events.Add(InputEvent.Down(s.X, s.Y));
                    _release.Add(InputEvent.Up(s.X, s.Y));
                    return;
                case InputScript.Op.Key:
                    events.Add(InputEvent.KeyPress(s.Key));
                    _release.Add(InputEvent.KeyRelease(s.Key));
                    return;
                case InputScript.Op.ClickOn:
                    // The name is looked up when the step runs, so earlier steps can bring the
                    // target into being. A miss still uses up the frame.
                    if (TryLocate(s.Text, out var p))
                    {
                        events.Add(InputEvent.Down(p.X, p.Y));
                        _release.Add(InputEvent.Up(p.X, p.Y));
                    }
                    else Debug.LogWarning($"script line {s.Line}: nothing named '{s.Text}' to click");
                    return;
                case InputScript.Op.Type:
                    // Going by rune keeps a surrogate pair as one event; a lone surrogate comes
                    // out as ReplacementChar and is dropped.
                    foreach (var rune in s.Text.EnumerateRunes())
                        if (rune != System.Text.Rune.ReplacementChar) events.Add(InputEvent.Typed(rune.Value));
                    return;
                case InputScript.Op.Pad:
                    events.Add(InputEvent.PadPress(s.Pad));
                    _release.Add(InputEvent.PadRelease(s.Pad));
                    return;
                case InputScript.Op.Screenshot:
                    _pendingShot = Path.IsPathRooted(s.Text) ? s.Text : Path.Combine(_baseDir, s.Text);
                    return;
                case InputScript.Op.Quit:
                    Application.Quit();
                    return;
            }
        }
    }

    private void OnAfterFrame(GameHost host)
    {
        if (_pendingShot == null) return;
        var path = _pendingShot;
        // Cleared before saving, so a failed save warns once and is not retried.
        _pendingShot = null;
        if (host.Platform.SaveScreenshot(path)) ScreenshotsSaved++;
        else Debug.LogWarning($"Screenshot {path} could not be saved");
    }

    /// <summary>Window pixel (top-left origin) of a named UI element's centre or the visible middle of a named 3D object.</summary>
    private bool TryLocate(string name, out System.Numerics.Vector2 p)
    {
        p = default;
        var world = _host.World;
        var go = world.Find(name);
        if (go == null) return false;
        Vector2 screen;
        if (go.transform is RectTransform rt)
        {
            world.UI.Layout();
            screen = rt.ScreenRect.center;
        }
        else
        {
            var cam = Camera.main;
            if (cam == null) return false;
            screen = VisibleAim.Of(go, cam);
        }
        // Flips y from bottom-left to top-left origin: at height 720, 200 becomes 520.
        p = new Vector2(screen.X, world.ScreenHeight - screen.Y);
        return true;
    }
}
