/*
 * Presses the layer's keys through the headless host and checks three kinds of result: the state
 * of the game, the text the layer shows and the settings read back from disk. Tests about turns
 * first call StartMatch, EmptyComputerTurns and RunTurnToPlayer, which brings the turn count to 1
 * with the player to move. Others need only the title scene. Two private helpers stand in for what
 * the headless host lacks: Staller makes one slow frame, and SavingPlatform can write a
 * screenshot.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Comfort;

/// <summary>Each key of the layer, pressed in the headless host as a player presses it.</summary>
public class ComfortKeyTests : ComfortTestBase
{
    [Fact]
    public void Space_and_Enter_end_the_turn_only_while_the_button_is_shown()
    {
        StartMatch();
        EmptyComputerTurns();
        H.PressKey(KeyCode.Space); // card selection: no button yet
        Assert.Equal(0, Globals.TurnCount);

        RunTurnToPlayer();
        Assert.Equal(1, Globals.TurnCount);
        H.PressKey(KeyCode.Space);
        Assert.Equal(2, Globals.TurnCount);
        Assert.False(GC.IsPlayerMove);
        H.PressKey(KeyCode.Return); // the computer's turn: the button is hidden
        Assert.Equal(2, Globals.TurnCount);

        // Waits for the animations as well as for the player's move before the third key that can
        // end a turn is tried.
        Assert.True(H.RunUntil(() => GC.IsPlayerMove && GC.OngoingAnimationsCount == 0, 60 * 60));
        H.PressKey(KeyCode.KeypadEnter);
        Assert.Equal(3, Globals.TurnCount);
    }

    [Fact]
    public void Alt_Enter_and_F11_toggle_fullscreen_and_the_Enter_does_nothing_else()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        // The end-turn button is shown now, so a plain Enter would raise the count to 2. It must
        // stay at 1 while Alt is held.
        PressChord(KeyCode.LeftAlt, KeyCode.Return);
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, Globals.TurnCount);
        Assert.True(H.Platform.Fullscreen); // the host keeps the window in step
        // Loading the settings again from the folder shows that the change reached the disk and
        // not just the object in memory.
        Assert.True(Reloaded(DataDir).Fullscreen);

        H.PressKey(KeyCode.F11);
        Assert.False(Screen.fullScreen);
        Assert.False(Reloaded(DataDir).Fullscreen);
        Assert.Equal(1, Globals.TurnCount);
    }

    [Fact]
    public void Number_keys_press_the_match_slots_and_never_a_same_named_selection_card()
    {
        StartMatch();
        // A button named like a slot elsewhere, as the selection screen has them.
        var decoyCanvas = Canvas.Create("CardSelectUI");
        var decoy = UiFactory.Button("CardButton_1", decoyCanvas.transform, "decoy");
        int decoyPresses = 0;
        decoy.onClick.AddListener(() => decoyPresses++);

        var pressed = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The copy is needed because the handlers run after the loop, when a captured i would
            // be 5 for all of them.
            int slot = i + 1;
            UI.cardSlots[i]!.onClick.AddListener(() => pressed.Add(slot));
        }
        // Switches all slots on so that the energy at hand does not decide the result, then
        // switches off slot 4 alone.
        foreach (var b in UI.cardSlots) b!.interactable = true;
        UI.cardSlots[3]!.interactable = false; // a slot the player cannot pay for

        // Key 4 is pressed but its slot is off, and key 2 is not pressed, which leaves 1, 3 and 5.
        // The order of the list also shows that each key reached its own slot.
        foreach (var k in new[] { KeyCode.Alpha1, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5 }) H.PressKey(k);
        Assert.Equal(new[] { 1, 3, 5 }, pressed);
        Assert.Equal(0, decoyPresses);
    }

    [Fact]
    public void F3_shows_a_stalled_frame_as_the_longest_of_the_last_second()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.PressKey(KeyCode.F3);
        var staller = new GameObject("Staller").AddComponent<Staller>();
        // One step runs the slow update once. Switching the component off afterwards keeps later
        // frames short, so the figure has to come from that single frame.
        H.Step(1);
        staller.enabled = false;
        // The figure covers whole seconds of wall time, so frames run until that second is shown.
        int Longest() => int.Parse(System.Text.RegularExpressions.Regex.Match(Layer.FpsText, @"longest (\d+) ms").Groups[1].Value);
        // The sleep lasts 160 ms and the threshold is 150, which leaves a little room for
        // rounding. The three-second limit ends the loop if the figure does not appear, and the
        // assertion below then fails.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Longest() < 150 && clock.Elapsed < TimeSpan.FromSeconds(3)) H.Step(1);
        Assert.InRange(Longest(), 150, 10_000);
    }

    private sealed class Staller : Component, IUpdatable
    {
        /// <summary>
        /// Sleeping blocks the thread for real, so wall time passes during the frame.
        /// </summary>
        public void Update() => Thread.Sleep(160);
    }

    [Fact]
    public void M_mutes_F3_shows_the_frame_rate_and_F1_the_help_each_kept_in_the_settings()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.PressKey(KeyCode.M);
        Assert.True(H.World.Audio.Muted);
        Assert.True(H.World.Audio.Music.Muted);
        Assert.True(Reloaded(DataDir).Muted);
        Assert.Contains("Sound off", Layer.Notice);
        H.PressKey(KeyCode.M);
        Assert.False(H.World.Audio.Muted);

        Assert.Equal("", Layer.FpsText);
        H.PressKey(KeyCode.F3);
        Assert.Matches(@"^\d+ fps, longest \d+ ms$", Layer.FpsText);
        Assert.True(Reloaded(DataDir).ShowFps);

        H.PressKey(KeyCode.F1);
        Assert.True(Layer.HelpOpen);
        var help = Find("Help/HelpWindow");
        // The help window must hold a text equal to the keys of each entry, so an entry added to
        // KeyHelp is checked here without a change to this test.
        foreach (var (keys, _) in KeyHelp.Entries)
            Assert.Contains(help.gameObject.GetComponentsInChildren<Text>(), t => t.text == keys);
        H.Click(new Vector2(20, 20)); // a click anywhere closes it
        Assert.False(Layer.HelpOpen);
    }

    [Fact]
    public void Game_keys_rest_while_a_window_of_the_layer_is_open()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        H.PressKey(KeyCode.F1);
        // The open help window swallows this Space and the count stays at 1. The second F1 closes
        // the window, and the same key then ends the turn.
        H.PressKey(KeyCode.Space);
        Assert.Equal(1, Globals.TurnCount);
        H.PressKey(KeyCode.F1);
        H.PressKey(KeyCode.Space);
        Assert.Equal(2, Globals.TurnCount);
    }

    [Fact]
    public void F12_asks_for_a_numbered_screenshot_and_says_honestly_whether_it_was_saved()
    {
        H.World.LoadSceneNow(SceneNames.Title);
        H.PressKey(KeyCode.F12);
        // The headless host has no pixels to save.
        Assert.Equal("Screenshot could not be saved", Layer.Notice);
        // The folder is there although the save failed.
        Assert.True(Directory.Exists(Path.Combine(DataDir, "Screenshots")));

        // A host that does save: each press takes the next number.
        File.WriteAllText(Path.Combine(DataDir, "Screenshots", "dino-orbs-004.png"), "");
        H.World.ScreenshotRequests.Clear();
        H.PressKey(KeyCode.F12);
        Assert.Equal("Screenshot could not be saved", Layer.Notice);
        var savingHost = new SavingPlatform();
        using var host = new GameHost(savingHost);
        // The second world plays over the same data folder.
        Application.persistentDataPath = DataDir;
        // The data folder, services, scenes and layer are set up before the title scene is loaded,
        // so that the second world starts with the same folder and settings as the first.
        GameServices.Install(DataDir);
        GameScenes.Register(host.World);
        var layer = ComfortLayer.Install(host.World, Settings);
        host.World.LoadSceneNow(SceneNames.Title);
        try
        {
            for (int i = 0; i < 2; i++)
            {
                // Press and release go into separate frames, so the second round counts as a new
                // press.
                savingHost.Enqueue(InputEvent.KeyPress(KeyCode.F12));
                host.Frame();
                savingHost.Enqueue(InputEvent.KeyRelease(KeyCode.F12));
                host.Frame();
            }
            // The highest number on disk was 4 and the failed press left no file, so the two saved
            // presses take 5 and 6.
            Assert.Equal("Screenshot saved: Screenshots/dino-orbs-006.png", layer.Notice);
            Assert.True(File.Exists(Path.Combine(DataDir, "Screenshots", "dino-orbs-005.png")));
        }
        finally
        {
            // The second layer goes first, then the first world is made current again, since the
            // clean-up of the base class works on that world.
            GameObject.DestroyImmediate(layer.gameObject);
            H.World.MakeCurrent();
        }
    }

    [Fact]
    public void L_hides_and_shows_the_match_log_in_a_match()
    {
        StartMatch();
        EmptyComputerTurns();
        RunTurnToPlayer();
        Assert.True(Layer.Log.Visible);
        H.PressKey(KeyCode.L);
        Assert.False(Layer.Log.Visible);
        Assert.False(Reloaded(DataDir).ShowMatchLog);
        H.PressKey(KeyCode.L);
        Assert.True(Layer.Log.Visible);
    }

    /// <summary>A headless screen whose screenshots land on disk.</summary>
    private sealed class SavingPlatform : IPlatform
    {
        /// <summary>
        /// Holds the events queued between frames; BeginFrame hands them all over at once and
        /// leaves the queue empty.
        /// </summary>
        private readonly Queue<InputEvent> _next = new();
        public int Width => 1280;
        public int Height => 720;
        public bool CloseRequested => false;
        public IAudioSink? Audio => null;
        public bool Fullscreen { get; set; }
        public void Enqueue(InputEvent e) => _next.Enqueue(e);
        public double BeginFrame(List<InputEvent> events)
        {
            while (_next.Count > 0) events.Add(_next.Dequeue());
            // Returns the same step each time, so game time in this host does not depend on the
            // speed of the machine.
            return Clock.FixedStep;
        }
        public void Present(World world) { }
        /// <summary>
        /// The test looks only at whether the file exists, so a few bytes are enough.
        /// </summary>
        public bool SaveScreenshot(string path) { File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 }); return true; }
        public void Dispose() { }
    }
}
