/*
 * Turns the command line into one settings object for the service. Field initializers supply the
 * defaults first, with the database taken from the environment; Parse then walks the arguments
 * once and overwrites fields, so the command line beats the environment and the last use of a
 * repeated option wins. Helper methods check each number and board id as it is read, and a check
 * across options runs after the loop. Bad input surfaces as an ArgumentException whose message
 * names the problem.
 */
using System.Globalization;
using System.Net;

namespace DinoOrbs.Server;

/// <summary>The service's command line. A bad option is an <see cref="ArgumentException"/> with the reason.</summary>
public sealed class ServerOptions
{
    public const string DatabaseVariable = "DINO_ORBS_SERVER_DATABASE";
    public const int DefaultPort = 8088;

    public bool Help;
    public int Port = DefaultPort;
    public IPAddress Listen = IPAddress.Loopback;
    /// <summary>
    /// Used as it stands unless --data-dir is given; only the option's value goes through
    /// Path.GetFullPath.
    /// </summary>
    public string DataDir = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; null for the embedded SQLite file.</summary>
    public string? Database = Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } s ? s : null;
    public string ScoreBoard = "dino-orbs-score-leaderboard";
    public string LevelBoard = "dino-orbs-level-leaderboard";
    /// <summary>Requests a player may make per second, with bursts of twice that.</summary>
    public int RequestsPerSecond = 20;
    /// <summary>Frames a player may send through the relay per second, with bursts of twice that.</summary>
    public int RelayMessagesPerSecond = 60;
    /// <summary>
    /// Parse has no option for this, so parsing leaves it at one hour.
    /// </summary>
    public TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    /// <summary>
    /// The defaults are written out here as plain text: a changed field initializer or DefaultPort
    /// needs the same change in this text.
    /// </summary>
    public const string Usage = """
        Usage: dino-orbs-server [options]

        The Dino Orbs online service: sign-in, cloud saves, leaderboards, analytics and rooms.

        Options:
          --help                 show this help and exit
          --port P               port to listen on (default 8088; 0 picks a free one)
          --listen ADDRESS       address to listen on (default 127.0.0.1; 0.0.0.0 serves every interface)
          --data-dir DIR         folder of the SQLite database and the logs
                                 (default $XDG_DATA_HOME/dino-orbs-server or ~/.local/share/dino-orbs-server)
          --database CONNECTION  use PostgreSQL instead of SQLite ("Host=...;Database=...;Username=...");
                                 also read from the environment variable DINO_ORBS_SERVER_DATABASE
          --score-board ID       id of the points leaderboard (default dino-orbs-score-leaderboard)
          --level-board ID       id of the level leaderboard (default dino-orbs-level-leaderboard)
          --rate N               requests per second a player may make (default 20)
          --relay-rate N         messages per second a player may send through a room (default 60)
        """;

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i past the value it returns, so the loop does not read that value as an
            // option. A following "--name" counts as a missing value: "--port --help" fails with
            // "--port needs a value".
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                // Parsing goes on after this, so a bad option later in the line still throws.
                case "--help" or "-h": o.Help = true; break;
                case "--port": o.Port = Int(a, Value(), 0, 65535); break;
                case "--listen":
                    string v = Value();
                    // IPAddress.TryParse takes no host names, so "localhost" is matched by hand;
                    // other names are refused.
                    o.Listen = v == "localhost" ? IPAddress.Loopback
                        : IPAddress.TryParse(v, out var ip) ? ip : throw new ArgumentException($"--listen needs an IP address, not '{v}'");
                    break;
                // A relative folder is fixed against the current directory now, so a later change
                // of directory does not move it.
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--database": o.Database = Value(); break;
                case "--score-board": o.ScoreBoard = BoardId(a, Value()); break;
                case "--level-board": o.LevelBoard = BoardId(a, Value()); break;
                case "--rate": o.RequestsPerSecond = Int(a, Value(), 1, 100000); break;
                case "--relay-rate": o.RelayMessagesPerSecond = Int(a, Value(), 1, 100000); break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        // Checked after the loop because the order of options is free, and one board may be given
        // the other's default id.
        if (o.ScoreBoard == o.LevelBoard) throw new ArgumentException("the two leaderboards need different ids");
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail to parse. "70000" parses
    /// but fails the port's upper bound of 65535; both bounds are inclusive.
    /// </summary>
    private static int Int(string option, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{option} needs a whole number from {min} to {max}, not '{value}'");

    private static string BoardId(string option, string value) =>
        value.Length is > 0 and <= Limits.MaxBoardIdLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? value : throw new ArgumentException($"{option} takes letters, digits, '-', '_' and '.', up to {Limits.MaxBoardIdLength}");

    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset and falls back to the home folder.
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dino-orbs-server");
    }
}
