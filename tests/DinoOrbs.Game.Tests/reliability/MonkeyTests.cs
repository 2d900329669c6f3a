/*
 * Plays the game headless with a seeded mix of random input and autoplay stretches, and fails on
 * the first frame that breaks an invariant or has raised an exception. Each pass of the loop
 * queues input, steps the host once, then asks GameInvariants.Check, the GateWatch and the
 * exception count. OwnActionRunning finds moments to press END TURN during the player's own
 * action, and Describe writes the match state into the failure message. Input is drawn from one
 * generator, so adding or reordering a draw changes the play that a given seed produces.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Tests.Profile;
using DinoOrbs.Game.Autoplay;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;

namespace DinoOrbs.Game.Tests.Reliability;

/// <summary>
/// Seeded random clicks, keys and waits across every scene, mixed with stretches where the
/// autoplay bot plays; after every frame the invariants must hold. MONKEY_FRAMES and
/// MONKEY_SEED make longer runs (tools/monkey).
/// </summary>
public class MonkeyTests : ProfileTestBase
{
    private static readonly KeyCode[] Keys =
    {
        KeyCode.Escape, KeyCode.Space, KeyCode.Return, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4,
        KeyCode.Alpha5, KeyCode.L, KeyCode.F1, KeyCode.F3, KeyCode.A, KeyCode.Tab,
    };

    [Fact]
    public void Random_play_in_every_scene_keeps_every_invariant()
    {
        // An unset or non-numeric variable falls back to 200,000 frames, and to seed 1 below.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("MONKEY_FRAMES"), out var f) ? f : 200_000;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("MONKEY_SEED"), out var s) ? s : 1;
        string prefsPath = Path.Combine(DataDir, "prefs.json");
        PlayerPrefs.Store = new PreferenceStore(prefsPath);
        SecurePrefs.InstallKeysFromDataFolder(DataDir);
        // The engine's generator and the one for input are separate, so choosing input uses up
        // none of the game's draws. Both take the same seed, which the failure message names for a
        // rerun.
        DinoOrbs.Engine.Random.InitState(seed);
        var rng = new System.Random(seed);

        using var h = new HeadlessHost(world: TestWorld);
        GameScenes.Register(h.World);
        var bot = new AutoplayBot(h.Host, null) { Enabled = false };
        var gate = new GameInvariants.GateWatch();
        var scenes = new HashSet<string>();
        h.World.LoadSceneNow(SceneNames.Title);
        // Frames left in the bot's current stretch; 0 means that random input is in charge.
        int botLeft = 0;

        for (int frame = 0; frame < frames; frame++)
        {
            // END TURN while one of the player's own dinos still walks or strikes, by the bot or by
            // a random click: rare for random clicks to hit, so asked for on purpose.
            if (OwnActionRunning(h.World) is { } endTurn && rng.Next(600) == 0)
            {
                // Taken about once in 600 frames in which such an action runs, half by mouse and
                // half by the Space key.
                if (rng.Next(2) == 0) h.QueueClick(endTurn.ScreenRect.center);
                else
                {
                    h.Platform.Enqueue(0, InputEvent.KeyPress(KeyCode.Space));
                    h.Platform.Enqueue(1, InputEvent.KeyRelease(KeyCode.Space));
                }
            }
            if (botLeft > 0)
            {
                // The bot is switched off before the step of the frame in which the count reaches
                // 0, so a stretch covers as many steps as were drawn, 600 to 5,999.
                if (--botLeft == 0) bot.Enabled = false;
            }
            else
            {
                // One roll decides the frame: 3 in 1000 start the bot, 57 click, 6 press a key and
                // 14 move the pointer. The other 920 add no input, which leaves the game time to
                // run.
                int roll = rng.Next(1000);
                if (roll < 3) { bot.Enabled = true; botLeft = rng.Next(600, 6000); }
                else if (roll < 60)
                {
                    float x = rng.Next(h.Platform.Width), y = rng.Next(h.Platform.Height);
                    h.Platform.Enqueue(0, InputEvent.Down(x, y));
                    // The release follows the press by 1 to 3, so clicks are held for different
                    // lengths.
                    h.Platform.Enqueue(rng.Next(1, 4), InputEvent.Up(x, y));
                }
                else if (roll < 66)
                {
                    var key = Keys[rng.Next(Keys.Length)];
                    h.Platform.Enqueue(0, InputEvent.KeyPress(key));
                    h.Platform.Enqueue(1, InputEvent.KeyRelease(key));
                }
                else if (roll < 80) h.Platform.Enqueue(0, InputEvent.Move(rng.Next(h.Platform.Width), rng.Next(h.Platform.Height)));
            }
            h.Step();
            scenes.Add(h.World.ActiveSceneName);
            string? broken = GameInvariants.Check(h.World) ?? gate.Check(h.World);
            // An invariant's message takes precedence; the log is searched for the latest
            // exception when none broke.
            if (broken == null && h.World.ExceptionCount > 0) broken = "an exception: " + Debug.Recent.LastOrDefault(l => l.StartsWith("Exception", StringComparison.Ordinal));
            if (frame % 5000 == 4999)
            {
                // The profile on disk must always open.
                PlayerPrefs.Save();
                // A second store on the same path sees what reached the disk, not what the live
                // store holds in memory.
                var reopened = new PreferenceStore(prefsPath);
                if (!reopened.HasKey(SaveInfo.LifeCountKey)) broken ??= "the saved profile lost its lives";
            }
            if (broken != null) Assert.Fail($"frame {frame} (seed {seed}, scene {h.World.ActiveSceneName}): {broken}\n{Describe(h.World)}");
        }
        // Guards against a run that stays on the title, where the invariants would hold without
        // testing much. A very small MONKEY_FRAMES can fail here for that reason.
        Assert.Contains(SceneNames.Play, scenes);
        Assert.Contains(SceneNames.Manage, scenes);
    }

    /// <summary>The END TURN button while it is shown and one of the player's dinos is walking or striking.</summary>
    private static RectTransform? OwnActionRunning(World w)
    {
        if (w.ActiveSceneName != SceneNames.Play) return null;
        var gc = w.Find(Constants.StringLiterals.GameController)?.GetComponent<GameController>();
        if (gc == null || !gc.IsPlayerMove || gc.OngoingAnimationsCount == 0) return null;
        if (w.Find("EndTurn")?.GetComponent<EndTurn>() is not { IsOn: true } endTurn) return null;
        // The board list can hold empty slots and destroyed dinos, so both are filtered out before
        // IsBusy is asked.
        if (!gc._playerBoard.Any(d => d != null && !d.IsDestroyed && d.IsBusy)) return null;
        // Layout comes before the button is handed out, because the caller clicks at the centre of
        // its ScreenRect in this same frame.
        w.UI.Layout();
        return endTurn.GetComponentInChildren<Button>()?.transform as RectTransform;
    }

    /// <summary>The match's state when an invariant broke, to find the cause without a rerun.</summary>
    private static string Describe(World w)
    {
        var sb = new System.Text.StringBuilder();
        var gc = w.Find("GameController")?.GetComponent<GameController>();
        if (gc != null)
        {
            sb.AppendLine($"mode {gc.CurrentMode} move {gc.IsPlayerMove} gate {gc.OngoingAnimationsCount} turn {Globals.TurnCount} npcstage {gc.Npc?.TurnStage}");
            var fc = gc.Field;
            for (int i = 0; i < 13; i++) sb.AppendLine($"cell {i}: {fc.FieldContentType[i]} {fc.FieldContent[i]?.name}");
        }
        // Goes through the world's objects and not the board, so dinos outside a cell, banners and
        // leftover effects that may hold the gate are listed too.
        foreach (var o in w.Objects)
        {
            var d = o.GetComponent<DinoController>();
            if (d != null) sb.AppendLine($"dino {o.name} destroyed {o.IsDestroyed} state {d.CurrentState} cell {d._cellController?.GonuPosNum} dying {d.IsDying} pos {o.transform.position} desired {d.DesiredPosition}");
            var m = o.GetComponent<MessageController>();
            if (m != null) sb.AppendLine($"banner active {m.IsActive}");
            if (o.GetComponent<Destroyer>() != null) sb.AppendLine($"effect {o.name}");
        }
        foreach (var l in Debug.Recent.TakeLast(40)) sb.AppendLine("log: " + l);
        return sb.ToString();
    }
}
