using DinoOrbs.Engine;
using DinoOrbs.Game.Autoplay;
using DinoOrbs.Game.Comfort;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Network;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Http;
using DinoOrbs.Game.Settings;

namespace DinoOrbs;

public static class Program
{
    // What "-" and /dev/stdout resolve to: standard output, never a file of that name.
    private const string StdoutName = "\0stdout";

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
        if (o.ExportIcons != null) return ExportIcons(o.ExportIcons);
        if (o.ExportSounds != null) return ExportSounds(o.ExportSounds);
        // The window takes a few hundred milliseconds to open: the folder, profile and settings are read meanwhile.
        if (!o.Headless && o.ExportProfile == null && o.ImportProfile == null) return EarlyWindow.Run(o, early => Begin(o, early));
        return Begin(o, null);
    }

    private static int Begin(GameOptions o, EarlyWindow? early)
    {
        InputRecording? replay = null;
        // Set only for a folder made here, so a folder the user named with --data-dir is never
        // deleted at the end.
        string? replayFolder = null;
        if (o.Replay != null)
        {
            try
            {
                replay = InputRecording.Load(o.Replay);
                // The header meets the options here, before Start and Run read them.
                Recorder.ApplyHeader(o, replay.Header);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or UsageException)
            {
                Console.Error.WriteLine($"dino-orbs: recording '{o.Replay}': {e.Message}");
                return 2;
            }
            if (o.DataDir != null)
            {
                // A replay writes its own profile and keys: never over a real one.
                if (Directory.Exists(o.DataDir) && Directory.EnumerateFileSystemEntries(o.DataDir).Any())
                {
                    Console.Error.WriteLine($"dino-orbs: --replay needs a new or empty --data-dir, and '{o.DataDir}' holds files it would overwrite");
                    return 2;
                }
            }
            else
            {
                // A new folder only this user can enter (mkdtemp), removed at the end.
                try { replayFolder = o.DataDir = Directory.CreateTempSubdirectory("dino-orbs-replay-").FullName; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"dino-orbs: no temporary folder for the replay: {e.Message}");
                    return 1;
                }
            }
        }
        // The finally block runs once Start has returned or thrown, so the folder goes only after
        // Play has disposed its host and done its last writes.
        try { return Start(o, replay, early); }
        finally { if (replayFolder != null) RemoveReplayFolder(replayFolder); }
    }

    private static int Start(GameOptions o, InputRecording? replay, EarlyWindow? early)
    {
        // Before anything is touched: a device, FIFO or socket is never written over or waited on.
        try
        {
            if (o.Report != null) o.Report = OutputPath.Resolve("the report", o.Report, stdoutAllowed: true).File ?? StdoutName;
            if (o.ExportProfile != null) o.ExportProfile = OutputPath.Resolve("the profile export", o.ExportProfile, stdoutAllowed: true).File ?? StdoutName;
            if (o.Record != null) o.Record = OutputPath.Resolve("the recording", o.Record, stdoutAllowed: false).File;
            if (o.Screenshot != null) o.Screenshot = OutputPath.Resolve("the screenshot", o.Screenshot, stdoutAllowed: false).File;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"dino-orbs: {e.Message}");
            return 2;
        }
        // The report on standard output is the whole of it: the log goes to its file only.
        if (o.Report == StdoutName || o.ExportProfile == StdoutName) Debug.ConsoleEnabled = false;

        string dir = o.DataDir ?? DataFolder.Default();
        switch (DataFolder.Prepare(dir, out string data, out string? why))
        {
            case DataFolder.Outcome.Busy:
                return AlreadyRunning(o, data, early);
            case DataFolder.Outcome.Unusable:
                Console.Error.WriteLine($"dino-orbs: cannot use the data folder '{dir}': {why}");
                return 1;
        }

        InputScript? script = null;
        if (o.Script != null)
        {
            try { script = InputScript.Parse(BoundedFile.ReadAllText(o.Script, 16 << 20)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"dino-orbs: script '{o.Script}': {e.Message}");
                return 2;
            }
        }

        // Paths the run writes at its end are checked now, not after an hour of play.
        if (o.Report != null && o.Report != StdoutName && FileWrites.CannotWrite(o.Report) is { } reportWhy)
        {
            Console.Error.WriteLine($"dino-orbs: cannot write the report '{o.Report}': {reportWhy}");
            return 2;
        }
        InputRecording.Writer? recorder = null;
        if (o.Record != null)
        {
            try { recorder = new InputRecording.Writer(Path.GetFullPath(o.Record)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"dino-orbs: cannot write the recording '{o.Record}': {e.Message}");
                return 2;
            }
        }

        using (recorder)
        {
            try
            {
                if (replay != null) Recorder.RestoreFirstFormatFiles(replay.Header, data);
                if (o.ExportProfile != null || o.ImportProfile != null) return TransferProfile(o, data);
                return Run(o, data, script, replay, recorder, early);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine($"dino-orbs: {e.Message}");
                return 2;
            }
        }
    }

    // A second copy on the same folder would race the first for the profile: the last writer would win.
    private static int AlreadyRunning(GameOptions o, string data, EarlyWindow? early)
    {
        string message = $"The game is already running with the data folder '{data}'; close it first, or give this copy its own --data-dir";
        Console.Error.WriteLine($"dino-orbs: {message}");
        // Started from a menu there is no console to read the line in: the message gets a window of its
        // own, in place of the game's (only windowed runs have one).
        if (Console.IsErrorRedirected && early != null)
            early.OnWindowThread(() =>
            {
                // The hidden game window goes before the message window opens. Close also forgets
                // the window, so the second Close at the end of EarlyWindow.Run does nothing.
                early.Close();
                // If this window cannot open either, the failure is dropped: the message is
                // already on standard error and the exit code stays 1.
                try { Engine.Raylib.MessageWindow.Show("Dino Orbs", message, o.Frames ?? long.MaxValue, o.Screenshot); }
                catch (Exception e) when (e is DllNotFoundException or InvalidOperationException) { }
                // OnWindowThread wants a result; this one is ignored.
                return 0;
            });
        return 1;
    }

    private static void RemoveReplayFolder(string folder)
    {
        // The log is written under this folder and the lock is held on it, so both are let go
        // before the delete.
        Debug.SetLogFile(null);
        DataFolder.Release();
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only reported, as this is called from a finally block and the run's own exit code
            // should stand.
            Console.Error.WriteLine($"dino-orbs: the replay's temporary folder '{folder}' could not be removed: {e.Message}");
        }
    }

    private static int ExportIcons(string folder)
    {
        try { IconExport.Write(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"dino-orbs: cannot write the icons to '{folder}': {e.Message}");
            return 1;
        }
        return 0;
    }

    private static int ExportSounds(string folder)
    {
        try
        {
            foreach (string file in SoundExport.Write(folder)) Console.WriteLine(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"dino-orbs: cannot write the sounds to '{folder}': {e.Message}");
            return 1;
        }
        return 0;
    }

    // The keys go in before anything reads the profile (backups read it); the title scene finds them installed.
    // False, after one line, when the keys or the store may not be opened: new keys or a new store would orphan the profile.
    private static bool OpenProfile(string data)
    {
        // The object is not kept here because Run picks it up again as World.Current, so
        // OpenProfile has to come before any use of the world.
        _ = new World(); // the run's world: its store and generator are the ones the game uses
        Debug.SetLogFile(Path.Combine(data, "logs", "dino-orbs.log"));
        Application.persistentDataPath = data;
        GameServices.Install(data);
        try
        {
            ProfileStore.Open(data);
            return true;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"dino-orbs: cannot use the data folder '{data}': permission denied: {e.Message}; nothing was changed");
            return false;
        }
    }

    private static int TransferProfile(GameOptions o, string data)
    {
        Debug.ConsoleEnabled = false;
        if (!OpenProfile(data)) return 1;
        if (o.ExportProfile == StdoutName)
        {
            Console.Out.Write(ProfileTransfer.ExportText());
            Console.Out.Flush();
            return 0;
        }
        if (o.ExportProfile != null)
        {
            try { ProfileTransfer.Export(o.ExportProfile); }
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
        ProfileTransfer.RotateBackups(data);
        Console.WriteLine($"Profile imported from {o.ImportProfile} (the previous one is in {Path.Combine(data, "backups")})");
        return 0;
    }

    private static void UseGamesService(string? url, bool headless)
    {
        // Set before the early return, so it holds for runs without a service too.
        OnlineAnswers.WaitInFrameLoop = headless;
        if (string.IsNullOrWhiteSpace(url)) return;
        // An address from the command line already passed this test in Parse, where a bad one ends
        // the run. One from the settings is first tested here and costs only a warning, so the
        // game still starts.
        if (OnlineConnection.Problem(url) is string bad)
        {
            Debug.LogWarning($"The games service of the settings is not used: {bad}");
            return;
        }
        GameServices.OnlineUrl = new Uri(url);
        Debug.Log($"Games service: {GameServices.OnlineUrl}");
    }

    // Straight to a friend match, again and again, until the run's matches are done or the friend goes.
    private static FriendSession StartFriendSession(GameOptions o, GameHost host)
    {
        var session = FriendSession.Create();
        session.keepPlaying = true;
        session.quitWhenClosed = true;
        session.matchLimit = o.Matches;
        session.waitForFriendMs = 60_000;
        // The relay allows people 60 messages a second; a headless bot keeps well under it.
        if (o.Headless && (o.OnlineFriend || o.OnlineRated)) session.paceSendsPerSecond = 25;
        if (o.OnlineRated && GameServices.Online is { } rated) session.PlayRated(rated, session.waitForFriendMs);
        else if (o.OnlineFriend && GameServices.Online is { } online) session.PlayOnline(online, RoomMatchManager.GameVersion, session.waitForFriendMs);
        else if (o.LanHost.HasValue) session.Host(o.LanHost.Value);
        else session.Join(o.LanJoin!);
        if (o.Headless) host.HoldFrame = () => FriendSession.Current?.HoldFrame() == true;
        return session;
    }

    // An upload in flight when the game quits is finished first, or the next start finds the cloud behind.
    private static void FinishUploads(GameHost host)
    {
        // Nothing to wait for without a cloud manager, without a pending upload or without a
        // sign-in.
        if (GoogleManager.GetInstance() is not { } cloud || !cloud.UploadPending || !cloud.CheckLogin()) return;
        if (!host.Drain(() => !cloud.UploadPending, TimeSpan.FromSeconds(5)))
            Debug.LogWarning("The cloud upload did not finish within 5 seconds of quitting; the next start uploads this profile again");
    }

    private static int Run(GameOptions o, string data, InputScript? script, InputRecording? replay, InputRecording.Writer? recorder, EarlyWindow? early)
    {
        if (recorder != null) o.Seed ??= System.Random.Shared.Next();
        if (!OpenProfile(data)) return 1;
        if (replay != null)
        {
            // Signed again with the keys this replay's folder just made.
            Recorder.RestoreProfile(replay.Header);
            if (replay.StopNote != null) Debug.LogWarning(replay.StopNote);
        }
        ProfileTransfer.RotateBackups(data);
        Application.platform = o.Platform == "android" ? RuntimePlatform.Android : RuntimePlatform.LinuxPlayer;
        if (o.Seed.HasValue) Engine.Random.InitState(o.Seed.Value);
        var settings = GameSettings.Load(o.DataDir != null ? data : GameSettings.DefaultFolder());
        GameSettings.Install(settings);
        if (!o.WidthGiven) o.Width = settings.WindowWidth;
        if (!o.HeightGiven) o.Height = settings.WindowHeight;
        o.Fullscreen |= settings.Fullscreen;
        if (!o.TimeScaleGiven) o.TimeScale = settings.GameSpeed;
        // A replay looks as its run looked; a recording notes how this run looks.
        if (o.ReduceMotion is bool still) settings.ReduceMotion = still;
        o.ReduceMotion = settings.ReduceMotion;
        // The first start speaks the system's language; --language (or a replay's) holds for this run only.
        if (settings.Language == null)
        {
            settings.Language = Game.Language.Texts.FromEnvironment();
            settings.Save();
        }
        settings.LanguageOverride = o.Language;
        o.Language ??= settings.Language;
        Game.Language.Texts.Use(null, o.Language);
        // A replay plays on its own: it never talks to a configured service.
        if (replay == null) UseGamesService(o.GamesService ?? settings.GamesServiceUrl, o.Headless);
        recorder?.WriteHeader(Recorder.Header(o));

        // The title is built here too, at the size the window gets, while the window may still be opening.
        var world = World.Current!;
        // Profile writes (two fsyncs) leave the frame loop; what a frame promises is shown once on disk.
        world.PrefsSaver.InBackground = true;
        (world.ScreenWidth, world.ScreenHeight, world.Fullscreen) = (Math.Max(320, o.Width), Math.Max(200, o.Height), o.Fullscreen);
        world.Clock.TimeScale = o.TimeScale;
        if (replay != null) world.InputFormat = replay.Version;
        settings.ApplyTo(world);
        GameScenes.Register(world);
        var comfort = ComfortLayer.Install(world, settings);
        // A person at a window is asked their name once; bots, scripts and replays are not.
        comfort.AskForName = early != null && o.Frames == null && !o.Autoplay && script == null && replay == null && o.LanHost == null && o.LanJoin == null && !o.OnlineFriend;
        world.LoadSceneNow(SceneNames.Title);
        early?.PrepareText(world, Game.Language.Texts.Characters());

        if (early != null) return early.OnWindowThread(() => Play(o, data, script, replay, recorder, settings, world, early.Show(o.Width, o.Height, o.Fullscreen)));
        // Without the early window the run is headless: every windowed run opens one first.
        return Play(o, data, script, replay, recorder, settings, world, new HeadlessPlatform(o.Width, o.Height));
    }

    private static int Play(GameOptions o, string data, InputScript? script, InputRecording? replay, InputRecording.Writer? recorder, GameSettings settings, World world, IPlatform platform)
    {
        using var host = new GameHost(platform, world);
        if (platform is IWindowPlacement placed && !o.Fullscreen && settings.WindowX is int wx && settings.WindowY is int wy) placed.MoveTo(wx, wy);
        var probe = BenchProbe.Attach(host);
        string cwd = Directory.GetCurrentDirectory();
        if (script != null) _ = new ScriptPlayer(script, host, cwd);
        if (o.Autoplay) _ = new AutoplayBot(host, o.Matches, o.AutoplayInput);
        ProfileBackups.Watch(host, data);
        // A replay plays on its own: no friend either.
        string? friendClosed = null;
        // The rated matches the service had counted before this run, so the report waits for this run's.
        int ratedBefore = 0;
        if (replay == null && o.OnlineRated && GameServices.Online is { } ratedOnline && RatedStandingFetch.RefreshNow(ratedOnline, 0, TimeSpan.FromSeconds(10)))
            ratedBefore = RatedStanding.Played;
        if (replay == null && (o.LanHost.HasValue || o.LanJoin != null || o.OnlineFriend || o.OnlineRated))
            StartFriendSession(o, host).Closed += why => friendClosed = why;
        if (recorder != null) host.InputTap = recorder.Frame;
        if (replay != null)
        {
            double lastDt = Clock.FixedStep;
            host.InputSource = (frame, events) => replay.Frame(frame, events, ref lastDt);
        }

        probe?.CountFromInput(host);
        host.Run(o.Frames ?? long.MaxValue);
        probe?.Write();
        recorder?.Close();
        // The last rated result may still be on its way to the service's store when the run ends.
        if (replay == null && o.OnlineRated && GameServices.Online is { } ratedAfter)
            RatedStandingFetch.RefreshNow(ratedAfter, ratedBefore + MatchStats.Wins + MatchStats.Losses + MatchStats.Draws, TimeSpan.FromSeconds(10));
        FinishUploads(host);
        if (platform is IWindowPlacement window)
        {
            var (x, y, w, h) = window.WindowedBounds;
            (settings.WindowX, settings.WindowY, settings.WindowWidth, settings.WindowHeight) = (x, y, w, h);
            settings.Fullscreen = platform.Fullscreen;
            settings.Save();
        }

        if (o.Screenshot != null && !platform.SaveScreenshot(Path.GetFullPath(o.Screenshot)))
            Debug.LogWarning(o.Headless ? "No screenshot in headless mode" : $"Screenshot {o.Screenshot} could not be saved");
        bool saved = true;
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
            Debug.LogError($"Preferences could not be saved: {e.Message}; the profile on disk is the one last saved");
        }
        if (o.Report != null)
        {
            // A report says what is kept, not what was in memory when the disk said no.
            var inMemory = PlayerPrefs.Store;
            if (!saved && inMemory.FilePath != null) PlayerPrefs.Store = PreferenceStore.ReadCopy(inMemory.FilePath) ?? new PreferenceStore();
            try { RunReport.Write(host, o.Report == StdoutName ? null : o.Report, saved); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The report {o.Report} could not be written: {e.Message}");
                return 1;
            }
            finally { PlayerPrefs.Store = inMemory; }
        }
        // A friend run that never got to play says why and fails, so a script can tell.
        if (friendClosed is { Length: > 0 } && MatchStats.MatchesFinished == 0)
        {
            Console.Error.WriteLine($"dino-orbs: no friend match was played: {friendClosed}");
            return 1;
        }
        return saved ? 0 : 1;
    }
}
