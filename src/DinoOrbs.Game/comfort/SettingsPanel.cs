/*
 * Builds the settings window in code and keeps its rows in step with the layer's GameSettings.
 * Each row registers a text and a function that reads its value; a click changes the setting,
 * tells the layer through SettingsChanged, then rereads all rows. A setting changed from outside
 * the window therefore shows only once Refresh runs. The UI scale row takes a longer path that
 * also moves the window, because its change resizes the very button being clicked.
 */
using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// The settings window: each row shows its value and changes it with − and + (or one switch).
/// Every change takes effect at once and is saved to the settings file.
/// </summary>
public class SettingsPanel : Component
{
    /// <summary>
    /// Kept in ascending order of both width and height: StepWindowSize takes the first entry that
    /// is large enough and treats neighbours as one step smaller or larger.
    /// </summary>
    public static readonly (int W, int H)[] WindowSizes = { (1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    private ComfortLayer _layer = null!;
    private RectTransform _window = null!;
    /// <summary>
    /// One entry per row, run in order by Refresh. A reader may do more than return text: those of
    /// the switches also colour their button.
    /// </summary>
    private readonly List<(Text Value, Func<string> Read)> _values = new();

    private GameSettings S => _layer.Settings;

    /// <summary>
    /// The layer must be set before the final Refresh, since the readers reach the settings through
    /// it. That Refresh fills in the value texts, which are created empty.
    /// </summary>
    public static SettingsPanel Build(ComfortLayer layer, Transform root)
    {
        var shade = ComfortUi.Shade("Settings", root, 0.55f);
        var panel = UiFactory.Panel("SettingsWindow", shade);
        panel.Place(0.5f, 0.5f, 0, 0, 640, 588, 0.5f, 0.5f);
        var title = ComfortUi.Text("Title", panel, "SETTINGS", 30, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(0.5f, 1, 0, -12, 600, 44, 0.5f, 1);

        var sp = shade.gameObject.AddComponent<SettingsPanel>();
        sp._layer = layer;
        sp._window = panel;
        var rows = UiFactory.Group("Rows", panel);
        rows.Place(0.5f, 1, 0, -64, 600, 440, 0.5f, 1);
        // Offsets run downward from the top of the group, and only Next moves them, so a further
        // row needs a Next before it. The twelfth row sits at -11 × 37 = -407.
        float y = 0;
        // Twelve rows in the window's height at the smallest screen.
        void Next() => y -= 37;
        // Steps in whole tenths, rounding so that float error does not build up: 0.7 × 10 + 1
        // gives 8, stored as 0.8.
        sp.Stepper(rows, "Volume", "Effects volume", ref y, () => Percent(sp.S.EffectsVolume * 100), d => sp.S.EffectsVolume = MathF.Round(sp.S.EffectsVolume * 10 + d) / 10f); Next();
        sp.Switch(rows, "Mute", "Mute (M)", ref y, () => sp.S.Muted, () => sp.S.Muted = !sp.S.Muted); Next();
        sp.Switch(rows, "Fullscreen", "Fullscreen (F11)", ref y, () => sp.S.Fullscreen, () => sp._layer.ToggleFullscreen()); Next();
        sp.Stepper(rows, "WindowSize", "Window size at start", ref y, () => $"{sp.S.WindowWidth} × {sp.S.WindowHeight}", d => sp.StepWindowSize(d)); Next();
        // d is -1 or 1, so a click moves the scale by ten percentage points.
        sp.Stepper(rows, "UiScale", "UI scale", ref y, () => Percent(sp.S.UiScalePercent), d => sp.S.UiScalePercent += d * 10, keepUnderPointer: true); Next();
        sp.Stepper(rows, "GameSpeed", "Game speed", ref y, () => Speed(sp.S.GameSpeed), d => sp.S.GameSpeed = Step(GameSettings.GameSpeeds, sp.S.GameSpeed, d)); Next();
        sp.Stepper(rows, "ComputerSpeed", "Computer's turn speed", ref y, () => Speed(sp.S.ComputerSpeed), d => sp.S.ComputerSpeed = Step(GameSettings.ComputerSpeeds, sp.S.ComputerSpeed, d)); Next();
        sp.Switch(rows, "ShowFps", "Frame rate (F3)", ref y, () => sp.S.ShowFps, () => sp.S.ShowFps = !sp.S.ShowFps); Next();
        sp.Stepper(rows, "AntiAliasing", "Anti-aliasing", ref y, () => AntiAliasingNames[(int)sp.S.AntiAliasing], d => sp.S.AntiAliasing = (AntiAliasing)Math.Clamp((int)sp.S.AntiAliasing + d, 0, AntiAliasingNames.Length - 1)); Next();
        sp.Switch(rows, "MatchLog", "Match log (L)", ref y, () => sp.S.ShowMatchLog, () => sp.S.ShowMatchLog = !sp.S.ShowMatchLog); Next();
        sp.Switch(rows, "Strategy", "Computer's plan in the log", ref y, () => sp.S.ShowComputerStrategy, () => sp.S.ShowComputerStrategy = !sp.S.ShowComputerStrategy); Next();
        // Reads ON while any hint is still unseen. Switching off marks all as seen, and switching
        // on again starts from 0, so partly seen progress is not kept.
        sp.Switch(rows, "Hints", "Hints for a first match", ref y, () => sp.S.HintsSeen != FirstMatchHints.AllSeen,
            () => sp.S.HintsSeen = sp.S.HintsSeen == FirstMatchHints.AllSeen ? 0 : FirstMatchHints.AllSeen);

        var keys = UiFactory.Button("KeysButton", panel, "KEYS (F1)", () => { layer.SetSettingsOpen(false); layer.SetHelpOpen(true); }, Palette.ButtonSecondary, 22);
        ((RectTransform)keys.transform).Place(0.5f, 0, -110, 18, 200, 52, 0.5f, 0);
        var close = UiFactory.Button("CloseButton", panel, "CLOSE", () => layer.SetSettingsOpen(false), Palette.Accent, 22);
        ((RectTransform)close.transform).Place(0.5f, 0, 110, 18, 200, 52, 0.5f, 0);
        sp.Refresh();
        return sp;
    }

    /// <summary>
    /// Indexed by the numeric value of AntiAliasing, so the order must match the enum; the length
    /// also limits how far the row can step.
    /// </summary>
    private static readonly string[] AntiAliasingNames = { "Auto", "MSAA", "FXAA", "Off" };

    private static string Percent(float v) => MathF.Round(v).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Speeds of 20 and above read as "instant"; below that a trailing zero is dropped, so 2 gives
    /// "2×" and 1.5 gives "1.5×".
    /// </summary>
    private static string Speed(float v) => v >= 20f ? "instant" : v.ToString("0.#", CultureInfo.InvariantCulture) + "×";

    /// <summary>
    /// Looks for an exact float match. A value not in the list counts as the first entry, so plus
    /// gives the second one; at either end the value stays put.
    /// </summary>
    private static float Step(float[] allowed, float current, int d)
    {
        int i = Array.IndexOf(allowed, current);
        if (i < 0) i = 0;
        return allowed[Math.Clamp(i + d, 0, allowed.Length - 1)];
    }

    private void StepWindowSize(int d)
    {
        int i = Array.FindIndex(WindowSizes, s => s.W >= S.WindowWidth && s.H >= S.WindowHeight);
        // A size that no preset covers counts as the largest. Left at -1, a plus would land on
        // index 0, the smallest window.
        if (i < 0) i = WindowSizes.Length - 1;
        else if (d < 0 && (WindowSizes[i].W != S.WindowWidth || WindowSizes[i].H != S.WindowHeight)) d = 0; // an odd size steps to the next preset first
        var next = WindowSizes[Math.Clamp(i + d, 0, WindowSizes.Length - 1)];
        S.WindowWidth = next.W;
        S.WindowHeight = next.H;
    }

    /// <summary>
    /// The caption takes 14 to 344 of the 600 units, and the caller puts its controls to the right:
    /// a stepper's minus begins at 350 and a switch at 394.
    /// </summary>
    private RectTransform Row(Transform rows, string id, string caption, float y)
    {
        var row = UiFactory.Group("Row_" + id, rows);
        row.Place(0, 1, 0, y, 600, 38, 0, 1);
        var label = ComfortUi.Text("Caption", row, caption, 21, TextAnchor.MiddleLeft);
        ((RectTransform)label.transform).Place(0, 0.5f, 14, 0, 330, 36, 0, 0.5f);
        return row;
    }

    private void Stepper(Transform rows, string id, string caption, ref float y, Func<string> read, Action<int> change, bool keepUnderPointer = false)
    {
        var row = Row(rows, id, caption, y);
        // Declared ahead of the buttons so that Step can name the one that was clicked; both are
        // assigned before a click can arrive.
        Button? minus = null, plus = null;
        void Step(int d)
        {
            if (keepUnderPointer) ChangeUnderPointer(d < 0 ? minus! : plus!, () => change(d));
            else Change(() => change(d));
        }
        minus = UiFactory.Button("Minus", row, "−", () => Step(-1), Palette.ButtonSecondary, 24);
        ((RectTransform)minus.transform).Place(1, 0.5f, -206, 0, 44, 34, 1, 0.5f);
        var value = ComfortUi.Text("Value", row, "", 21, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)value.transform).Place(1, 0.5f, -58, 0, 144, 36, 1, 0.5f);
        plus = UiFactory.Button("Plus", row, "+", () => Step(1), Palette.ButtonSecondary, 24);
        ((RectTransform)plus.transform).Place(1, 0.5f, -10, 0, 44, 34, 1, 0.5f);
        _values.Add((value, read));
    }

    private void Switch(Transform rows, string id, string caption, ref float y, Func<bool> read, Action flip)
    {
        var row = Row(rows, id, caption, y);
        var b = UiFactory.Button("Switch", row, "", () => Change(flip), Palette.ButtonSecondary, 20);
        ((RectTransform)b.transform).Place(1, 0.5f, -10, 0, 196, 34, 1, 0.5f);
        var label = b.GetComponentInChildren<Text>()!;
        var img = b.GetComponent<Image>()!;
        // Colour and word are set together from one read, so the button cannot show ON in the
        // colour of OFF.
        _values.Add((label, () =>
        {
            bool on = read();
            img.color = on ? Palette.Good.Scaled(0.8f) : Palette.ButtonSecondary;
            return on ? "✓ ON" : "OFF";
        }));
    }

    /// <summary>
    /// The rows are reread last, so they show the settings as they stand after the layer has
    /// reacted.
    /// </summary>
    private void Change(Action change)
    {
        change();
        _layer.SettingsChanged();
        Refresh();
    }

    // The window grows or shrinks with the UI scale; it moves so the button just clicked stays
    // under the pointer, and a second click lands on it again.
    private void ChangeUnderPointer(Button button, Action change)
    {
        var ui = gameObject.World.UI;
        var rt = (RectTransform)button.transform;
        // Laid out before measuring, so the button's old centre is current; the second layout
        // below does the same for its place at the new scale.
        ui.Layout();
        var before = rt.ScreenRect.center;
        Change(change);
        ui.Layout();
        // The centres are in screen pixels but the window moves in canvas units, hence the
        // division by the new scale. A button that slid from x 900 to 930 at scale 1.5 shifts the
        // window by -20.
        float s = MathF.Max(0.01f, ui.ScaleFactor);
        var shift = (before - rt.ScreenRect.center) / s;
        var canvas = ((RectTransform)_window.parent!).rect;
        // Half the spare space on each side keeps the window on the canvas: 640 wide in 800 leaves
        // 80 either way. The floor of 0 centres a window larger than the canvas and keeps
        // Math.Clamp from throwing on a minimum above its maximum. Where the limit bites, the
        // button may leave the pointer.
        float roomX = MathF.Max(0, (canvas.width - _window.sizeDelta.X) / 2), roomY = MathF.Max(0, (canvas.height - _window.sizeDelta.Y) / 2);
        var at = _window.anchoredPosition + shift;
        _window.anchoredPosition = new Vector2(Math.Clamp(at.X, -roomX, roomX), Math.Clamp(at.Y, -roomY, roomY));
        ui.Layout();
    }

    // Each opening starts in the middle of the screen.
    protected override void OnEnable()
    {
        // The window is null until Build assigns it, after the component has been added, so an
        // enable before then has nothing to centre.
        if (_window != null) _window.anchoredPosition = Vector2.Zero;
    }

    public void Refresh()
    {
        foreach (var (text, read) in _values) text.text = read();
    }
}
