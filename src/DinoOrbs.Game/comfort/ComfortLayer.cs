using System.Globalization;
using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Settings;
using DinoOrbs.Game.Language;

namespace DinoOrbs.Game.Comfort;

/// <summary>
/// The desktop comforts over every scene: the settings gear and window, the key help, the frame
/// rate, screenshots with a notice, the hover tooltip and the match log, and the keys that reach
/// them. One object kept across scene loads, on a canvas above the scenes' own. Keys act by
/// pressing the controls a player would press; Escape closes the layer's own windows first and is
/// otherwise left to the scenes.
/// </summary>
public class ComfortLayer : Component, ILateUpdatable, IUpdatable
{
    public const int SortingOrder = 1000;
    public const string ObjectName = "ComfortLayer";
    private const double NoticeSeconds = 2.5;

    public GameSettings Settings { get; private set; } = new();
    public Canvas Canvas { get; private set; } = null!;
    public SettingsPanel SettingsWindow { get; private set; } = null!;
    public HelpOverlay Help { get; private set; } = null!;
    public HoverTooltip Tooltip { get; private set; } = null!;
    public MatchLogPanel Log { get; private set; } = null!;
    public FirstMatchHints Hints { get; private set; } = null!;
    public Button Gear { get; private set; } = null!;
    public SaveProblemNotice SaveProblem { get; private set; } = null!;

    private Text _fps = null!, _noticeText = null!;
    private RectTransform _notice = null!;
    private double _noticeUntil;
    private string? _pendingShot;
    private float _baseTimeScale = 1f, _appliedTimeScale = -1f;
    private (int W, int H) _windowSize;
    private bool _fullscreen;
    private int _sizeStableFrames = -1;

    public bool SettingsOpen => SettingsWindow.gameObject.activeSelf;
    public bool HelpOpen => Help.gameObject.activeSelf;
    /// <summary>A window of the layer covers the game: game keys and the tooltip rest.</summary>
    public bool Blocked => SettingsOpen || HelpOpen;
    public string Notice => _notice.gameObject.activeSelf ? _noticeText.text : "";
    public string FpsText => _fps.gameObject.activeSelf ? _fps.text : "";

    /// <summary>Builds the layer once into a world; the scenes stay untouched.</summary>
    public static ComfortLayer Install(World world, GameSettings settings)
    {
        world.MakeCurrent();
        var existing = world.FindIncludingInactive(ObjectName)?.GetComponent<ComfortLayer>();
        if (existing != null) return existing;
        world.UI.FocusRingColor = Palette.Accent;
        var layer = world.Build(() =>
        {
            var canvas = Canvas.Create(ObjectName, SortingOrder);
            GameObject.DontDestroyOnLoad(canvas.gameObject);
            var l = canvas.gameObject.AddComponent<ComfortLayer>();
            l.Settings = settings;
            l.Canvas = canvas;
            l.BuildParts();
            return l;
        });
        layer._baseTimeScale = world.Clock.TimeScale;
        layer._windowSize = (world.ScreenWidth, world.ScreenHeight);
        layer._fullscreen = world.Fullscreen;
        world.SceneLoaded += layer.OnSceneLoaded;
        world.InputRead += layer.TakeEscape;
        layer.OnSceneLoaded(world.ActiveSceneName);
        return layer;
    }

    private void BuildParts()
    {
        var root = transform;
        Log = MatchLogPanel.Build(this, root);

        _fps = ComfortUi.Text("FpsLabel", root, "", 14, TextAnchor.UpperRight, Palette.Good, bold: true);
        _fps.shadow = true;
        ((RectTransform)_fps.transform).Place(1, 1, -6, -1, 240, 18, 1, 1);
        _fps.gameObject.SetActive(false);

        _notice = ComfortUi.SoftPanel("Notice", root, Palette.Panel.WithAlpha(0.95f));
        _notice.Place(0.5f, 1, 0, -120, 640, 44, 0.5f, 1);
        _noticeText = ComfortUi.Text("NoticeText", _notice, "", 19, TextAnchor.MiddleCenter, Palette.Text, bold: true);
        _notice.gameObject.SetActive(false);

        Gear = UiFactory.Button("GearButton", root, "", ToggleSettings, Palette.ButtonSecondary.WithAlpha(0.9f));
        var icon = GameObject.CreateUI("GearIcon", Gear.transform);
        ((RectTransform)icon.transform).Stretch(7, 7, 7, 7);
        var img = icon.AddComponent<Image>();
        img.sprite = ComfortUi.GearSprite;
        img.preserveAspect = true;
        img.raycastTarget = false;

        SaveProblem = SaveProblemNotice.Build(root);
        Hints = FirstMatchHints.Build(this, root);
        Tooltip = HoverTooltip.Build(this, root);
        SettingsWindow = SettingsPanel.Build(this, root);
        SettingsWindow.gameObject.SetActive(false);
        Help = HelpOverlay.Build(this, root);
        Help.gameObject.SetActive(false);
    }

    // The gear goes where each scene leaves room; an unknown scene gets the top-left corner.
    /// <summary>Set by the executable on a player's first start: the title then offers the name field once.</summary>
    public bool AskForName { get; set; }

    // The first title of a first start opens the name field with a word on it; Escape or a click skips it.
    private void OfferName()
    {
        if (!AskForName || Settings.NameAsked) return;
        Settings.NameAsked = true;
        Settings.Save();
        SetSettingsOpen(true);
        SettingsWindow.Name?.BeginEdit();
        ShowNotice(Texts.Get("name.prompt"));
    }

    private void OnSceneLoaded(string scene)
    {
        if (IsDestroyed) return;
        if (scene == SceneNames.Title) OfferName();
        var rt = (RectTransform)Gear.transform;
        switch (scene)
        {
            case SceneNames.Dummy:
                Gear.gameObject.SetActive(false);
                break;
            case SceneNames.Manage:
                Gear.gameObject.SetActive(true);
                rt.Place(1, 1, -18, -22, 52, 52, 1, 1);
                break;
            case SceneNames.Play:
                Gear.gameObject.SetActive(true);
                PlaceMatchGear();
                Log.Clear();
                break;
            default:
                Gear.gameObject.SetActive(true);
                rt.Place(0, 1, 16, -16, 52, 52, 0, 1);
                break;
        }
    }

    protected override void Awake() => Log.Listen(true);

    protected override void OnDestroy()
    {
        Log.Listen(false);
        gameObject.World.SceneLoaded -= OnSceneLoaded;
        gameObject.World.InputRead -= TakeEscape;
    }

    // The card choice covers the match screen and its heading spans the top middle: the gear
    // waits in the free corner, and moves beside the computer's energy once the match runs.
    private void PlaceMatchGear()
    {
        var rt = (RectTransform)Gear.transform;
        if (Globals.TurnCount > 0) rt.Place(1, 1, -240, -16, 52, 52, 1, 1);
        else rt.Place(1, 1, -16, -16, 52, 52, 1, 1);
    }

    public void ToggleSettings() => SetSettingsOpen(!SettingsOpen);

    public void SetSettingsOpen(bool open)
    {
        if (open) { SetHelpOpen(false); SettingsWindow.Refresh(); }
        SettingsWindow.gameObject.SetActive(open);
    }

    public void SetHelpOpen(bool open)
    {
        if (open) SettingsWindow.gameObject.SetActive(false);
        Help.gameObject.SetActive(open);
    }

    public void ToggleFullscreen()
    {
        Screen.fullScreen = !Screen.fullScreen;
        Settings.Fullscreen = _fullscreen = Screen.fullScreen;
        Settings.Save();
        if (SettingsOpen) SettingsWindow.Refresh();
    }

    /// <summary>A setting changed in the window: put it into the running game and save it.</summary>
    public void SettingsChanged()
    {
        Settings.Clamp();
        var world = gameObject.World;
        Settings.ApplyTo(world);
        _baseTimeScale = Settings.GameSpeed;
        Settings.Save();
    }

    /// <summary>
    /// A new language: the layer's windows are built again in it, and the title or collection is
    /// loaded again; a match keeps its words until its next screen.
    /// </summary>
    public void LanguageChanged()
    {
        SettingsChanged();
        bool help = HelpOpen;
        GameObject.DestroyImmediate(SettingsWindow.gameObject);
        GameObject.DestroyImmediate(Help.gameObject);
        SettingsWindow = SettingsPanel.Build(this, transform);
        Help = HelpOverlay.Build(this, transform);
        Help.gameObject.SetActive(help);
        SettingsWindow.gameObject.SetActive(!help);
        if (SceneManager.ActiveSceneName is SceneNames.Title or SceneNames.Manage) SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    public void ShowNotice(string text)
    {
        _noticeText.text = text;
        _notice.Place(0.5f, 1, 0, -120, MathF.Max(360, ComfortUi.TextWidth(text, 19, bold: true) + 40), 44, 0.5f, 1);
        _notice.gameObject.SetActive(true);
        _noticeUntil = Time.unscaledTime + NoticeSeconds;
    }

    public void TakeScreenshot()
    {
        string path;
        try { path = ScreenshotFiles.NextPath(ScreenshotFiles.Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot folder {ScreenshotFiles.Folder} cannot be used: {e.Message}");
            ShowNotice(Texts.Get("notice.shotFailed"));
            return;
        }
        ScreenCapture.CaptureScreenshot(path);
        _pendingShot = path;
    }

    public void Update()
    {
        // The host saves a requested shot after the frame that asked for it is drawn.
        if (_pendingShot != null)
        {
            string name = Path.GetFileName(_pendingShot);
            ShowNotice(File.Exists(_pendingShot) ? Texts.Format("notice.shotSaved", $"{ScreenshotFiles.FolderName}/{name}") : Texts.Get("notice.shotFailed"));
            _pendingShot = null;
        }
        HandleKeys();
        ApplyTimeScale();
        TrackWindow();
    }

    public void LateUpdate()
    {
        if (_notice.gameObject.activeSelf && Time.unscaledTime >= _noticeUntil) _notice.gameObject.SetActive(false);
        bool showFps = Settings.ShowFps;
        if (_fps.gameObject.activeSelf != showFps) _fps.gameObject.SetActive(showFps);
        if (showFps) ShowFps();
        if (SceneManager.ActiveSceneName == SceneNames.Play)
        {
            PlaceMatchGear();
            var gc = MatchController();
            if (gc != null) TargetMarks.Update(gc.Field, gc);
        }
        Log.Refresh(InMatch());
        Hints.Refresh();
        Tooltip.Refresh();
    }

    private int _shownFps = -1, _shownLongestMs = -1;

    // The longest frame beside the rate: a freeze at a screen change shows even when the rate looks fine.
    private void ShowFps()
    {
        int fps = (int)MathF.Round(Screen.framesPerSecond), longest = (int)MathF.Round(Screen.longestFrame * 1000f);
        if (fps == _shownFps && longest == _shownLongestMs && _fps.text.Length > 0) return;
        (_shownFps, _shownLongestMs) = (fps, longest);
        _fps.text = string.Create(CultureInfo.InvariantCulture, $"{fps} fps, longest {longest} ms");
    }

    private static bool InMatch() =>
        SceneManager.ActiveSceneName == SceneNames.Play && Globals.TurnCount > 0;

    // The layer's windows sit on top of everything: Escape closes them before any scene sees it.
    private void TakeEscape()
    {
        if (IsDestroyed || !Input.GetKeyDown(KeyCode.Escape) || !Blocked) return;
        Input.UseKeyDown(KeyCode.Escape);
        if (SettingsOpen) SetSettingsOpen(false);
        else SetHelpOpen(false);
    }

    private void HandleKeys()
    {
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (Input.GetKeyDown(KeyCode.F11) || (alt && enter)) ToggleFullscreen();
        if (Input.GetKeyDown(KeyCode.F1)) SetHelpOpen(!HelpOpen);
        if (Input.GetKeyDown(KeyCode.F3)) { Settings.ShowFps = !Settings.ShowFps; Settings.Save(); RefreshSettings(); }
        if (Input.GetKeyDown(KeyCode.F12)) TakeScreenshot();
        if (Input.GetKeyDown(KeyCode.M))
        {
            Settings.Muted = !Settings.Muted;
            SettingsChanged();
            RefreshSettings();
            ShowNotice(Settings.Muted ? Texts.Get("notice.soundOff") : Texts.Get("notice.soundOn"));
        }
        if (Input.GetKeyDown(KeyCode.L) && SceneManager.ActiveSceneName == SceneNames.Play)
        {
            Log.Toggle();
            RefreshSettings();
        }
        ShoulderButtons();
        if (Blocked || SceneManager.ActiveSceneName != SceneNames.Play) return;
        bool endKey = (enter && !alt) || Input.GetKeyDown(KeyCode.Space) || Input.GetPadDown(PadButton.Start);
        // While the player only watches, Space or a click hurries the action instead of acting.
        var gc = MatchController();
        if (MatchPacing.Busy(gc))
        {
            if (endKey || (Input.GetMouseButtonDown(0) && !OverOwnControls())) MatchPacing.Hurry(gc);
            return;
        }
        if (endKey) PressEndTurn();
        for (int i = 1; i <= 5; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + (i - 1))) PressCardSlot(i);
    }

    // The shoulders step through the collection's class tabs, and through the card slots in a match.
    private void ShoulderButtons()
    {
        int d = Input.GetPadDown(PadButton.RightShoulder) ? 1 : Input.GetPadDown(PadButton.LeftShoulder) ? -1 : 0;
        if (d == 0 || Blocked) return;
        var focus = gameObject.World.UI.Focus;
        if (SceneManager.ActiveSceneName == SceneNames.Manage)
        {
            var tabs = Enumerable.Range(1, 3).Select(i => GameObject.Find("ClassTab" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Button>()).ToArray();
            int open = Array.FindIndex(tabs, t => t != null && t.transform.localScale.X > 1.01f);
            var next = tabs[((open < 0 ? 0 : open + d) % 3 + 3) % 3];
            if (next != null && next.SimulateClick()) focus.FocusOn(next);
            return;
        }
        if (SceneManager.ActiveSceneName == SceneNames.Play) StepCardSlot(d, focus);
    }

    // Its own method: the lambda's captured panel would otherwise be allocated on every frame's call above.
    private static void StepCardSlot(int d, FocusNavigator focus)
    {
        var slots = GameObject.Find("PlayCardUI")?.transform.Find("CardButtonPanel");
        if (slots == null) return;
        var shown = Enumerable.Range(1, 5).Select(i => slots.Find("CardButton_" + i.ToString(CultureInfo.InvariantCulture))?.gameObject.GetComponent<Button>())
            .Where(b => b != null && UISystem.IsShown(b.gameObject) && b.interactable).ToList();
        if (shown.Count == 0) return;
        int at = focus.Current?.Owner is Button cur ? shown.IndexOf(cur) : -1;
        var target = shown[((at < 0 ? (d > 0 ? 0 : -1) : at + d) % shown.Count + shown.Count) % shown.Count]!;
        focus.FocusOn(target);
    }

    private void RefreshSettings()
    {
        if (SettingsOpen) SettingsWindow.Refresh();
    }

    /// <summary>Presses the end-turn button, only while it is shown.</summary>
    public static bool PressEndTurn()
    {
        var go = GameObject.Find(SceneObjectNames.EndTurnButton);
        var button = go?.GetComponent<Button>();
        if (button == null || !UISystem.IsShown(go!)) return false;
        var endTurn = go!.GetComponentInParent<EndTurn>();
        if (endTurn != null && !endTurn.IsOn) return false;
        return button.SimulateClick();
    }

    /// <summary>Presses card slot 1 to 5 of the match screen.</summary>
    public static bool PressCardSlot(int slot)
    {
        var slots = GameObject.Find(SceneObjectNames.PlayCardUI)?.transform.Find(SceneObjectNames.CardButtonPanel);
        var go = slots?.Find("CardButton_" + slot.ToString(CultureInfo.InvariantCulture))?.gameObject;
        var button = go?.GetComponent<Button>();
        if (button == null || !UISystem.IsShown(go!)) return false;
        return button.SimulateClick();
    }

    private static GameController? MatchController() =>
        GameObject.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();

    private bool OverOwnControls() =>
        gameObject.World.UI.HitTest(new Vector2(Input.mousePosition.X, Input.mousePosition.Y)) is { } hit && hit.transform.IsChildOf(transform);

    /// <summary>
    /// The computer's turn runs at its own speed on top of the game speed; a hurried action runs
    /// at the fastest speed the settings offer.
    /// </summary>
    private void ApplyTimeScale()
    {
        MatchPacing.Track(MatchController());
        bool computer = ComputerTurnRunning();
        float wanted = _baseTimeScale * (computer ? Settings.ComputerSpeed : 1f);
        if (MatchPacing.Hurrying)
            wanted = MathF.Max(wanted, _baseTimeScale * (computer ? GameSettings.ComputerSpeeds.Max() : GameSettings.GameSpeeds.Max()));
        if (wanted == _appliedTimeScale) return;
        _appliedTimeScale = wanted;
        Time.timeScale = wanted;
    }

    public static bool ComputerTurnRunning()
    {
        if (SceneManager.ActiveSceneName != SceneNames.Play || Globals.TurnCount <= 0) return false;
        var gc = MatchController();
        return gc != null && !gc.IsPlayerMove && gc.CurrentMode != GameController.Mode.GameOver;
    }

    /// <summary>
    /// Keeps the window's size and fullscreen state for the next start. Only changes made while
    /// running count, so a size given on the command line is not stored.
    /// </summary>
    private void TrackWindow()
    {
        var world = gameObject.World;
        if (world.Fullscreen != _fullscreen)
        {
            _fullscreen = world.Fullscreen;
            Settings.Fullscreen = _fullscreen;
            Settings.Save();
        }
        if (world.Fullscreen) return;
        var now = (world.ScreenWidth, world.ScreenHeight);
        if (now != _windowSize)
        {
            _windowSize = now;
            _sizeStableFrames = 0;
            return;
        }
        // Saved once a drag has settled, not on every frame of it.
        if (_sizeStableFrames >= 0 && ++_sizeStableFrames >= 30)
        {
            _sizeStableFrames = -1;
            Settings.WindowWidth = now.Item1;
            Settings.WindowHeight = now.Item2;
            Settings.Save();
            RefreshSettings();
        }
    }
}
