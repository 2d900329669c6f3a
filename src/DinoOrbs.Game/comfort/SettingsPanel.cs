using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Language;
using DinoOrbs.Game.Settings;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// The settings window: each row shows its value and changes it with − and + (or one switch).
/// Every change takes effect at once and is saved to the settings file.
/// </summary>
public class SettingsPanel : Component
{

    public static readonly (int W, int H)[] WindowSizes = { (1024, 600), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    private ComfortLayer _layer = null!;
    private RectTransform _window = null!;
    private readonly List<(Text Value, Func<string> Read)> _values = new();

    private GameSettings S => _layer.Settings;

    public static SettingsPanel Build(ComfortLayer layer, Transform root)
    {
        var shade = ComfortUi.Shade("Settings", root, 0.55f);
        var panel = UiFactory.Panel("SettingsWindow", shade);
        panel.Place(0.5f, 0.5f, 0, 0, WindowWidth, 64 + RowsPerColumn * RowStep + 110, 0.5f, 0.5f);
        var title = ComfortUi.Text("Title", panel, Texts.Get("settings.title"), 30, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)title.transform).Place(0.5f, 1, 0, -12, WindowWidth - 40, 44, 0.5f, 1);

        var sp = shade.gameObject.AddComponent<SettingsPanel>();
        sp._layer = layer;
        sp._window = panel;
        var rows = UiFactory.Group("Rows", panel);
        rows.Place(0.5f, 1, 0, -64, 2 * RowWidth + ColumnGap, RowsPerColumn * RowStep, 0.5f, 1);
        float y = 0;
        int placed = 0;
        // Two columns: the first fills top to bottom, then the second.
        void Next()
        {
            placed++;
            y = -(placed % RowsPerColumn) * RowStep;
            sp._rowX = placed / RowsPerColumn * (RowWidth + ColumnGap);
        }
        sp.NameRow(rows, ref y); Next();
        sp.Stepper(rows, "Volume", Texts.Get("settings.volume"), ref y, () => Percent(sp.S.EffectsVolume * 100), d => sp.S.EffectsVolume = MathF.Round(sp.S.EffectsVolume * 10 + d) / 10f); Next();
        sp.Stepper(rows, "MusicVolume", Texts.Get("settings.music"), ref y, () => Percent(sp.S.MusicVolume * 100), d => sp.S.MusicVolume = MathF.Round(sp.S.MusicVolume * 10 + d) / 10f); Next();
        sp.Switch(rows, "Mute", Texts.Get("settings.mute"), ref y, () => sp.S.Muted, () => sp.S.Muted = !sp.S.Muted); Next();
        sp.Switch(rows, "Fullscreen", Texts.Get("settings.fullscreen"), ref y, () => sp.S.Fullscreen, () => sp._layer.ToggleFullscreen()); Next();
        sp.Stepper(rows, "WindowSize", Texts.Get("settings.windowSize"), ref y, () => $"{sp.S.WindowWidth}×{sp.S.WindowHeight}", d => sp.StepWindowSize(d)); Next();
        sp.Stepper(rows, "UiScale", Texts.Get("settings.uiScale"), ref y, () => Percent(sp.S.UiScalePercent), d => sp.S.UiScalePercent += d * 10, keepUnderPointer: true); Next();
        sp.Stepper(rows, "GameSpeed", Texts.Get("settings.gameSpeed"), ref y, () => Speed(sp.S.GameSpeed), d => sp.S.GameSpeed = Step(GameSettings.GameSpeeds, sp.S.GameSpeed, d)); Next();
        sp.Stepper(rows, "ComputerSpeed", Texts.Get("settings.computerSpeed"), ref y, () => Speed(sp.S.ComputerSpeed), d => sp.S.ComputerSpeed = Step(GameSettings.ComputerSpeeds, sp.S.ComputerSpeed, d)); Next();
        sp.Switch(rows, "ShowFps", Texts.Get("settings.fps"), ref y, () => sp.S.ShowFps, () => sp.S.ShowFps = !sp.S.ShowFps); Next();
        sp.Stepper(rows, "AntiAliasing", Texts.Get("settings.antiAliasing"), ref y, () => AntiAliasingName(sp.S.AntiAliasing), d => sp.S.AntiAliasing = (AntiAliasing)Math.Clamp((int)sp.S.AntiAliasing + d, 0, AntiAliasingNames.Length - 1)); Next();
        sp.Switch(rows, "MatchLog", Texts.Get("settings.log"), ref y, () => sp.S.ShowMatchLog, () => sp.S.ShowMatchLog = !sp.S.ShowMatchLog); Next();
        sp.Switch(rows, "Strategy", Texts.Get("settings.strategy"), ref y, () => sp.S.ShowComputerStrategy, () => sp.S.ShowComputerStrategy = !sp.S.ShowComputerStrategy); Next();
        sp.Switch(rows, "Hints", Texts.Get("settings.hints"), ref y, () => sp.S.HintsSeen != FirstMatchHints.AllSeen,
            () => sp.S.HintsSeen = sp.S.HintsSeen == FirstMatchHints.AllSeen ? 0 : FirstMatchHints.AllSeen); Next();
        sp.Switch(rows, "ReduceMotion", Texts.Get("settings.motion"), ref y, () => sp.S.ReduceMotion, () => sp.S.ReduceMotion = !sp.S.ReduceMotion); Next();
        sp.Stepper(rows, "Language", Texts.Get("settings.language"), ref y, () => LanguageName(sp.S.LanguageOverride ?? sp.S.Language), d => sp.StepLanguage(d));

        var keys = UiFactory.Button("KeysButton", panel, Texts.Get("settings.keys"), () => { layer.SetSettingsOpen(false); layer.SetHelpOpen(true); }, Palette.ButtonSecondary, 22);
        ((RectTransform)keys.transform).Place(0.5f, 0, -110, 16, 200, 50, 0.5f, 0);
        var close = UiFactory.Button("CloseButton", panel, Texts.Get("settings.close"), () => layer.SetSettingsOpen(false), Palette.Accent, 22);
        ((RectTransform)close.transform).Place(0.5f, 0, 110, 16, 200, 50, 0.5f, 0);
        sp.Refresh();
        return sp;
    }

    private const float RowWidth = 490, ColumnGap = 12, RowStep = 38;
    private const int RowsPerColumn = 8;
    private const float WindowWidth = 2 * RowWidth + ColumnGap + 24;
    private float _rowX;

    // "Auto" and "Off" are words; MSAA and FXAA are names.
    private static readonly string[] AntiAliasingNames = { "settings.aa.auto", "MSAA", "FXAA", "settings.aa.off" };

    private static string AntiAliasingName(AntiAliasing a)
    {
        string n = AntiAliasingNames[Math.Clamp((int)a, 0, AntiAliasingNames.Length - 1)];
        return n.StartsWith("settings.", StringComparison.Ordinal) ? Texts.Get(n) : n;
    }

    private static string Percent(float v) => MathF.Round(v).ToString("0", Texts.NumberFormat) + " %";

    private static string Speed(float v) => v >= 20f ? Texts.Get("settings.instant") : v.ToString("0.#", Texts.NumberFormat) + "×";

    // Each language by its own name, as its speakers look for it.
    private static string LanguageName(string? code) => code switch { "de" => "Deutsch", "es" => "Español", _ => "English" };

    private void StepLanguage(int d)
    {
        int i = Array.IndexOf(Texts.Languages, S.LanguageOverride ?? S.Language ?? "en");
        S.LanguageOverride = null;
        S.Language = Texts.Languages[((i < 0 ? 0 : i + d) % Texts.Languages.Length + Texts.Languages.Length) % Texts.Languages.Length];
        _layer.LanguageChanged();
    }

    private static float Step(float[] allowed, float current, int d)
    {
        int i = Array.IndexOf(allowed, current);
        if (i < 0) i = 0;
        return allowed[Math.Clamp(i + d, 0, allowed.Length - 1)];
    }

    private void StepWindowSize(int d)
    {
        int i = Array.FindIndex(WindowSizes, s => s.W >= S.WindowWidth && s.H >= S.WindowHeight);
        if (i < 0) i = WindowSizes.Length - 1;
        else if (d < 0 && (WindowSizes[i].W != S.WindowWidth || WindowSizes[i].H != S.WindowHeight)) d = 0; // an odd size steps to the next preset first
        var next = WindowSizes[Math.Clamp(i + d, 0, WindowSizes.Length - 1)];
        S.WindowWidth = next.W;
        S.WindowHeight = next.H;
    }

    // The caption takes what the row's controls leave.
    private RectTransform Row(Transform rows, string id, string caption, float y, float controls = 242)
    {
        var row = UiFactory.Group("Row_" + id, rows);
        row.Place(0, 1, _rowX, y, RowWidth, 36, 0, 1);
        var label = ComfortUi.Text("Caption", row, caption, 20, TextAnchor.MiddleLeft);
        ((RectTransform)label.transform).Place(0, 0.5f, 14, 0, RowWidth - 14 - controls, 36, 0, 0.5f);
        return row;
    }

    private void Stepper(Transform rows, string id, string caption, ref float y, Func<string> read, Action<int> change, bool keepUnderPointer = false)
    {
        var row = Row(rows, id, caption, y);
        Button? minus = null, plus = null;
        void Step(int d)
        {
            if (keepUnderPointer) ChangeUnderPointer(d < 0 ? minus! : plus!, () => change(d));
            else Change(() => change(d));
        }
        minus = UiFactory.Button("Minus", row, "−", () => Step(-1), Palette.ButtonSecondary, 24);
        ((RectTransform)minus.transform).Place(1, 0.5f, -190, 0, 44, 34, 1, 0.5f);
        var value = ComfortUi.Text("Value", row, "", 21, TextAnchor.MiddleCenter, Palette.Accent, bold: true);
        ((RectTransform)value.transform).Place(1, 0.5f, -56, 0, 134, 36, 1, 0.5f);
        plus = UiFactory.Button("Plus", row, "+", () => Step(1), Palette.ButtonSecondary, 24);
        ((RectTransform)plus.transform).Place(1, 0.5f, -10, 0, 44, 34, 1, 0.5f);
        _values.Add((value, read));
    }

    /// <summary>The player's name, typed in place.</summary>
    public NameField? Name { get; private set; }

    private void NameRow(Transform rows, ref float y)
    {
        var row = Row(rows, "Name", Texts.Get("settings.name"), y, controls: 260);
        var b = UiFactory.Button("NameBox", row, "", null, Palette.PanelLight.WithAlpha(1), 20);
        ((RectTransform)b.transform).Place(1, 0.5f, -10, 0, 240, 34, 1, 0.5f);
        var field = b.gameObject.AddComponent<NameField>();
        field.layer = _layer;
        field.label = b.GetComponentInChildren<Text>();
        field.box = b.GetComponent<Image>();
        b.onClick.AddListener(field.BeginEdit);
        field.BuildKeys(_layer.transform);
        Name = field;
    }

    private void Switch(Transform rows, string id, string caption, ref float y, Func<bool> read, Action flip)
    {
        var row = Row(rows, id, caption, y, controls: 166);
        var b = UiFactory.Button("Switch", row, "", () => Change(flip), Palette.ButtonSecondary, 20);
        ((RectTransform)b.transform).Place(1, 0.5f, -10, 0, 146, 34, 1, 0.5f);
        var label = b.GetComponentInChildren<Text>()!;
        var img = b.GetComponent<Image>()!;
        _values.Add((label, () =>
        {
            bool on = read();
            img.color = on ? Palette.Good.Scaled(0.8f) : Palette.ButtonSecondary;
            label.color = Palette.ReadableOn(img.color);
            label.shadow = label.color == Palette.Text;
            return on ? Texts.Get("settings.on") : Texts.Get("settings.off");
        }));
    }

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
        ui.Layout();
        var before = rt.ScreenRect.center;
        Change(change);
        ui.Layout();
        float s = MathF.Max(0.01f, ui.ScaleFactor);
        var shift = (before - rt.ScreenRect.center) / s;
        var canvas = ((RectTransform)_window.parent!).rect;
        float roomX = MathF.Max(0, (canvas.width - _window.sizeDelta.X) / 2), roomY = MathF.Max(0, (canvas.height - _window.sizeDelta.Y) / 2);
        var at = _window.anchoredPosition + shift;
        _window.anchoredPosition = new Vector2(Math.Clamp(at.X, -roomX, roomX), Math.Clamp(at.Y, -roomY, roomY));
        ui.Layout();
    }

    // Each opening starts in the middle of the screen.
    protected override void OnEnable()
    {
        if (_window != null) _window.anchoredPosition = Vector2.Zero;
    }

    public void Refresh()
    {
        foreach (var (text, read) in _values) text.text = read();
    }
}
