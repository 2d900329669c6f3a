using DinoOrbs.Engine;
using DinoOrbs.Game;

namespace DinoOrbs;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions o;
        try { o = GameOptions.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"dino-orbs: {e.Message}");
            return 2;
        }
        if (o.Help) { Console.WriteLine(GameOptions.Usage); return 0; }
        if (o.Version) { Console.WriteLine($"dino-orbs {Application.version}"); return 0; }

        InputRecording? replay = null;
        if (o.Replay != null)
        {
            try { replay = InputRecording.Load(o.Replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
            {
                Console.Error.WriteLine($"dino-orbs: recording '{o.Replay}': {e.Message}");
                return 2;
            }
            Recorder.ApplyHeader(o, replay.Header);
            o.DataDir ??= Path.Combine(Path.GetTempPath(), $"dino-orbs-replay-{Environment.ProcessId}");
        }

        string? data = DataFolder.Prepare(o.DataDir ?? DataFolder.Default(), out string? why);
        if (data == null)
        {
            Console.Error.WriteLine($"dino-orbs: cannot use the data folder '{o.DataDir ?? DataFolder.Default()}': {why}");
            return 1;
        }

        InputScript? script = null;
        if (o.Script != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(o.Script)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"dino-orbs: script '{o.Script}': {e.Message}");
                return 2;
            }
        }

        if (replay != null) Recorder.RestoreDataFiles(replay.Header, data);
        if (o.ExportProfile != null || o.ImportProfile != null) return TransferProfile(o, data);

        try
        {
            return Run(o, data, script, replay);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"dino-orbs: {e.Message}");
            return 2;
        }
    }

    // The keys go in before anything reads the profile (backups read it); the title scene finds them installed.
    private static void OpenProfile(string data)
    {
        Debug.SetLogFile(Path.Combine(data, "logs", "dino-orbs.log"));
        Application.persistentDataPath = data;
        PlayerPrefs.Store = new PreferenceStore(Path.Combine(data, "prefs.json"));
        SecurePrefs.InstallKeysFromDataFolder(data);
    }

    private static int TransferProfile(GameOptions o, string data)
    {
        Debug.ConsoleEnabled = false;
        OpenProfile(data);
        if (o.ExportProfile != null)
        {
            try { ProfileTransfer.Export(Path.GetFullPath(o.ExportProfile)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"dino-orbs: cannot write '{o.ExportProfile}': {e.Message}");
                return 1;
            }
            Console.WriteLine($"Profile written to {o.ExportProfile}");
            return 0;
        }
        ProfileTransfer.RotateBackups(data);
        string? error = ProfileTransfer.Import(o.ImportProfile!);
        if (error != null)
        {
            Console.Error.WriteLine($"dino-orbs: profile '{o.ImportProfile}' refused: {error}");
            return 1;
        }
        PlayerPrefs.Save();
        Console.WriteLine($"Profile imported from {o.ImportProfile} (the previous one is in {Path.Combine(data, "backups")})");
        return 0;
    }

    // The startup benchmark times process start to this line, printed once the first frame is shown.
    private static void BenchMarker(GameHost host)
    {
        Action<GameHost>? once = null;
        once = h =>
        {
            h.AfterFrame -= once;
            Console.Out.WriteLine("bench: first frame presented");
            Console.Out.Flush();
        };
        host.AfterFrame += once;
    }

    // Straight to a friend match, again and again, until the run's matches are done or the friend goes.
    private static void StartFriendSession(GameOptions o, GameHost host)
    {
        var session = FriendSession.Create();
        session.keepPlaying = true;
        session.quitWhenClosed = true;
        session.matchLimit = o.Matches;
        session.waitForFriendMs = 60_000;
        if (o.LanHost.HasValue) session.Host(o.LanHost.Value);
        else session.Join(o.LanJoin!);
        if (o.Headless) host.HoldFrame = () => FriendSession.Current?.HoldFrame() == true;
    }

    private static int Run(GameOptions o, string data, InputScript? script, InputRecording? replay)
    {
        if (o.Record != null) o.Seed ??= System.Random.Shared.Next();
        OpenProfile(data);
        ProfileTransfer.RotateBackups(data);
        Application.platform = o.Platform == "android" ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer;
        if (o.Seed.HasValue) Engine.Random.InitState(o.Seed.Value);
        var settings = GameSettings.Load(o.DataDir != null ? data : GameSettings.DefaultFolder());
        GameSettings.Current = settings;
        if (!o.WidthGiven) o.Width = settings.WindowWidth;
        if (!o.HeightGiven) o.Height = settings.WindowHeight;
        o.Fullscreen |= settings.Fullscreen;
        if (!o.TimeScaleGiven) o.TimeScale = settings.GameSpeed;
        var recordHeader = o.Record != null ? Recorder.Header(o, data) : null;

        IPlatform platform = o.Headless ? new HeadlessPlatform(o.Width, o.Height) : WindowPlatform.Create(o);
        using var host = new GameHost(platform);
        if (platform is IWindowPlacement placed && !o.Fullscreen && settings.WindowX is int wx && settings.WindowY is int wy) placed.MoveTo(wx, wy);
        host.World.Clock.TimeScale = o.TimeScale;
        settings.ApplyTo(host.World);
        GameScenes.Register(host.World);
        ComfortLayer.Install(host.World, settings);
        host.World.LoadSceneNow(SceneNames.Title);
        string cwd = Directory.GetCurrentDirectory();
        if (script != null) _ = new ScriptPlayer(script, host, cwd);
        if (o.Autoplay) _ = new AutoplayBot(host, o.Matches);
        if (o.LanHost.HasValue || o.LanJoin != null) StartFriendSession(o, host);
        using var recorder = o.Record != null ? new InputRecording.Writer(Path.GetFullPath(o.Record), recordHeader!) : null;
        if (recorder != null) host.InputTap = recorder.Frame;
        if (replay != null)
        {
            double lastDt = Clock.FixedStep;
            host.InputSource = (frame, events) => replay.Frame(frame, events, ref lastDt);
        }

        if (Environment.GetEnvironmentVariable("DINO_ORBS_BENCH") == "1") BenchMarker(host);
        host.Run(o.Frames ?? long.MaxValue);
        recorder?.Close();
        if (platform is IWindowPlacement window)
        {
            var (x, y, w, h) = window.WindowedBounds;
            (settings.WindowX, settings.WindowY, settings.WindowWidth, settings.WindowHeight) = (x, y, w, h);
            settings.Fullscreen = platform.Fullscreen;
            settings.Save();
        }

        if (o.Screenshot != null && !platform.SaveScreenshot(Path.GetFullPath(o.Screenshot)))
            Debug.LogWarning(o.Headless ? "No screenshot in headless mode" : $"Screenshot {o.Screenshot} could not be saved");
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"Preferences could not be saved: {e.Message}"); }
        if (o.Report != null) RunReport.Write(host, Path.GetFullPath(o.Report));
        return 0;
    }
}
