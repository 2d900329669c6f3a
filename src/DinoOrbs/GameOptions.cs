/*
 * Turns the command line into one GameOptions object that the rest of the start-up reads. Parse
 * walks the arguments once, with Value, NonEmpty and Int fetching and checking what follows an
 * option, then tests the rules that span several options. The first problem throws a
 * UsageException, which Program.Main prints before returning exit code 2. The fields stay writable
 * after parsing: Program later fills in a seed, a data folder, resolved output paths and values
 * from the saved settings, so what a field holds depends on how far the start has got.
 */
using System.Globalization;
using DinoOrbs.Game.Services.Http;

namespace DinoOrbs;

/// <summary>The command line, parsed. A bad option or value is a <see cref="UsageException"/>.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Fullscreen is later or-ed with the saved setting, so the command line can turn it on but not
    /// off.
    /// </summary>
    public bool Help, Version, Headless, Autoplay, Fullscreen, OnlineFriend, OnlineRated;
    public string? LanJoin;
    /// <summary>
    /// Nullable because 0 is a real value here (pick a port); test HasValue, not the number.
    /// </summary>
    public int? LanHost;
    /// <summary>
    /// Null means not given. For Report and ExportProfile, Program.Start swaps the text for a full
    /// path or its marker for standard output.
    /// </summary>
    public string? GamesService, DataDir, Script, Screenshot, Report, Record, Replay, ExportProfile, ImportProfile, ExportIcons, ExportSounds;
    /// <summary>
    /// When null, the run seeds nothing, except that a recorded run draws a seed first so that its
    /// header can hold it.
    /// </summary>
    public int? Seed;
    /// <summary>
    /// Null lets the host run up to long.MaxValue frames.
    /// </summary>
    public long? Frames;
    public int? Matches;
    public Game.Autoplay.AutoplayInput AutoplayInput = Game.Autoplay.AutoplayInput.Mouse;
    public float TimeScale = 1f;
    public string Platform = "desktop";
    public int Width = 1280, Height = 720;
    /// <summary>
    /// These tell a value that was typed from a default. An explicit --width 1280 sets WidthGiven
    /// and beats the saved window width, while the untouched default of 1280 is replaced by it.
    /// </summary>
    public bool WidthGiven, HeightGiven, TimeScaleGiven, AutoplayInputGiven;
    /// <summary>--language, or a replayed recording's: the words of this run.</summary>
    public string? Language;
    /// <summary>From a replayed recording's header: the look the run was recorded with.</summary>
    public bool? ReduceMotion;

    /// <summary>
    /// Parse does not read this text, so a new option needs both a line here and a case there. The
    /// indentation of the closing quotes is stripped from each line, so no line may start to the
    /// left of them.
    /// </summary>
    public const string Usage = """
        Usage: dino-orbs [options]

        Dino Orbs: a turn-based dinosaur card strategy game.

        Options:
          --help                 show this help and exit
          --version              show the version and exit
          --data-dir DIR         where the profile, settings, logs and service stand-ins live
                                 (default: $XDG_DATA_HOME/dino-orbs or ~/.local/share/dino-orbs)
          --seed N               seed the shared random generator (a seeded headless run replays exactly)
          --headless             no window: virtual clock, as fast as the CPU allows
          --frames N             quit after N frames
          --time-scale X         game speed (1 = normal, up to 100)
          --platform NAME        desktop (default) or android (turns on sign-in, cloud save and
                                 leaderboards through the local stand-in)
          --games-service URL    the online service for sign-in, cloud save and leaderboards (also on
                                 the desktop); beyond 127.0.0.1 it must be https. The setting
                                 GamesServiceUrl in settings.json does the same
          --autoplay             a bot plays the human side through clicks, as a person would
          --matches N            with --autoplay: quit after N finished matches
          --language en|de|es    the game's language for this run (the setting otherwise; at the first
                                 start it follows LANG)
          --autoplay-input HOW   with --autoplay: mouse (default), keys or pad: the bot plays by
                                 the keyboard alone or the gamepad alone
          --script FILE          play an input script: clicks, keys, waits, screenshots
          --screenshot FILE      save a PNG of the window when quitting
          --report FILE          write a JSON summary when quitting
          --record FILE          write the seed, the starting profile and every input event of the run
          --replay FILE          play a recording back: the same run and the same report (in a new
                                 private temporary data folder, removed at the end, unless --data-dir
                                 names a new or empty folder)
          --export-profile FILE  write the profile to a file (to move it to another machine) and exit
          --import-profile FILE  check a profile file and make it this machine's profile, then exit
          --export-icons DIR     write the game's icon as PNG files and a macOS .icns into DIR, then exit
          --export-sounds DIR    write every sound and both music loops as 16-bit WAV files into DIR, then exit
          --lan-host PORT        wait for a friend on 127.0.0.1:PORT (0 picks a port) and play them
          --lan-join ADDR:PORT   play a friend who hosts at ADDR:PORT (tries again until it listens)
          --online-friend        with --games-service: meet a friend in a room of the service (join
                                 an open one, else open one and wait) and play them through its relay
          --online-rated         with --games-service: wait in its rated queue for a stranger of about
                                 the same rating and play them through its relay; the results count
          --width W              window width in pixels (default 1280)
          --height H             window height in pixels (default 720)
          --fullscreen           start in fullscreen
        """;

    /// <summary>
    /// Options are read left to right and a repeated one overwrites the earlier value. No arguments
    /// at all give the defaults. Main looks at Help only after this returns, so a bad option beside
    /// --help is still an error.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // Only a double dash marks the next argument as another option. A single dash
                // passes, which lets "--seed -5" and "--report -" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value");
                // Moves the loop's own index, so the value is not read again as an option: in
                // "--seed 7 --headless", i goes from 0 to 1 here and the loop continues at 2.
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--data-dir": o.DataDir = NonEmpty(a, Value()); break;
                case "--script": o.Script = NonEmpty(a, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(a, Value()); break;
                case "--report": o.Report = NonEmpty(a, Value()); break;
                case "--record": o.Record = NonEmpty(a, Value()); break;
                case "--replay": o.Replay = NonEmpty(a, Value()); break;
                case "--export-profile": o.ExportProfile = NonEmpty(a, Value()); break;
                case "--import-profile": o.ImportProfile = NonEmpty(a, Value()); break;
                case "--export-icons": o.ExportIcons = NonEmpty(a, Value()); break;
                case "--export-sounds": o.ExportSounds = NonEmpty(a, Value()); break;
                case "--seed": o.Seed = Int(a, Value(), int.MinValue, int.MaxValue); break;
                case "--online-friend": o.OnlineFriend = true; break;
                case "--online-rated": o.OnlineRated = true; break;
                case "--lan-host": o.LanHost = Int(a, Value(), 0, 65535); break;
                case "--lan-join":
                    o.LanJoin = NonEmpty(a, Value());
                    if (!System.Net.IPEndPoint.TryParse(o.LanJoin, out var ep) || ep.Port == 0)
                        throw new UsageException($"--lan-join wants ADDRESS:PORT, not '{o.LanJoin}'");
                    break;
                // Goes through Int, so the command line tops out at int.MaxValue although the
                // field is a long.
                case "--frames": o.Frames = Int(a, Value(), 1, int.MaxValue); break;
                case "--matches": o.Matches = Int(a, Value(), 1, 1_000_000); break;
                case "--language":
                    // Supported gives null for a language the game lacks; otherwise its result is
                    // stored, not the raw argument.
                    o.Language = Game.Language.Texts.Supported(Value()) ?? throw new UsageException("--language takes en, de or es");
                    break;
                case "--autoplay-input":
                    // Matched by exact case, unlike --platform, which lowers its value first.
                    o.AutoplayInput = Value() switch
                    {
                        "mouse" => Game.Autoplay.AutoplayInput.Mouse,
                        "keys" => Game.Autoplay.AutoplayInput.Keys,
                        "pad" => Game.Autoplay.AutoplayInput.Pad,
                        var other => throw new UsageException($"--autoplay-input takes mouse, keys or pad, not '{other}'"),
                    };
                    o.AutoplayInputGiven = true;
                    break;
                case "--width": o.Width = Int(a, Value(), 320, 7680); o.WidthGiven = true; break;
                case "--height": o.Height = Int(a, Value(), 240, 4320); o.HeightGiven = true; break;
                case "--time-scale":
                    string v = Value();
                    o.TimeScaleGiven = true;
                    // The IsFinite test is needed for NaN, which would pass both comparisons after
                    // it. The invariant culture makes "0.5" read alike on every machine, and "1,5"
                    // is refused. A failed parse leaves 0 in the field, but the throw discards the
                    // whole object.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out o.TimeScale)
                        || !float.IsFinite(o.TimeScale) || o.TimeScale <= 0 || o.TimeScale > 100)
                        throw new UsageException($"--time-scale wants a number above 0 and at most 100, not '{v}'");
                    break;
                case "--games-service":
                    o.GamesService = Value();
                    // Problem returns the reason a URL is refused, or null. A bad URL here stops
                    // the start, while one from the settings only logs a warning in Program.
                    if (DinoOrbs.Game.Services.Http.OnlineConnection.Problem(o.GamesService) is string bad) throw new UsageException("--games-service: " + bad);
                    break;
                case "--platform":
                    // Lowered before it is stored because Program compares it with "android"
                    // exactly.
                    o.Platform = Value().ToLowerInvariant();
                    if (o.Platform is not ("desktop" or "android"))
                        throw new UsageException($"--platform is desktop or android, not '{o.Platform}'");
                    break;
                default:
                    // Stray words land here as well: in "--headless yes" the "yes" is reported as
                    // an unknown option.
                    throw new UsageException($"unknown option '{a}' (see --help)");
            }
        }
        // The checks across options wait until the loop is done, so "--matches 3 --autoplay" is as
        // good as the reverse order.
        if (o.Matches.HasValue && !o.Autoplay) throw new UsageException("--matches only makes sense with --autoplay");
        // Tests the Given flag because an explicit "mouse" equals the default.
        if (o.AutoplayInputGiven && !o.Autoplay) throw new UsageException("--autoplay-input only makes sense with --autoplay");
        if (o.LanHost.HasValue && o.LanJoin != null) throw new UsageException("give --lan-host or --lan-join, not both");
        if (o.OnlineFriend && (o.LanHost.HasValue || o.LanJoin != null)) throw new UsageException("give --online-friend or --lan-host / --lan-join, not both");
        // Only a URL on the command line counts here, not one from the settings.
        if (o.OnlineFriend && o.GamesService == null) throw new UsageException("--online-friend needs --games-service URL");
        // Past this check at most one way of meeting an opponent is set, so the order of the
        // branches in StartFriendSession does not decide between two requests.
        if (o.OnlineRated && (o.OnlineFriend || o.LanHost.HasValue || o.LanJoin != null)) throw new UsageException("give --online-rated or --online-friend / --lan-host / --lan-join, not both");
        if (o.OnlineRated && o.GamesService == null) throw new UsageException("--online-rated needs --games-service URL");
        // With both set, TransferProfile would export, return, and never reach the import.
        if (o.ExportProfile != null && o.ImportProfile != null) throw new UsageException("give --export-profile or --import-profile, not both");
        if (o.Replay != null && (o.Record != null || o.Script != null || o.Autoplay))
            throw new UsageException("--replay takes its input from the recording; leave out --record, --script and --autoplay");
        return o;
    }

    /// <summary>
    /// Returns the text untrimmed. An empty path let through for --report would make
    /// Path.GetFullPath throw an ArgumentException, which Program.Start does not catch at that
    /// point.
    /// </summary>
    private static string NonEmpty(string opt, string v) =>
        string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{opt} needs a non-empty value") : v;

    /// <summary>
    /// Both bounds are inclusive: for --width, 320 passes and 319 does not. Text that overflows an
    /// int fails to parse and gets the same message as a value out of range; "1,000" and "1e3" are
    /// refused too.
    /// </summary>
    private static int Int(string opt, string v, int min, int max) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new UsageException($"{opt} wants a whole number from {min} to {max}, not '{v}'");
}
