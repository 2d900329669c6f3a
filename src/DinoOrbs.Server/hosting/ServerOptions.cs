using System.Globalization;
using System.Net;

namespace DinoOrbs.Server;

/// <summary>The service's command line. A bad option is an <see cref="ArgumentException"/> with the reason.</summary>
public sealed class ServerOptions
{
    public const string DatabaseVariable = "DINO_ORBS_SERVER_DATABASE";
    public const string TokenKeyVariable = "DINO_ORBS_SERVER_TOKEN_KEY";
    public const string TokenKeyFileVariable = "DINO_ORBS_SERVER_TOKEN_KEY_FILE";
    public const int DefaultPort = 8088;

    public bool Help;
    /// <summary>Adds a fresh signing key to the key file and exits; the old key keeps working until its tokens expire.</summary>
    public bool RotateTokenKey;
    public int Port = DefaultPort;
    public IPAddress Listen = IPAddress.Loopback;
    public string DataDir = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; null for the embedded SQLite file.</summary>
    public string? Database = Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } s ? s : null;
    /// <summary>Connections one instance keeps to PostgreSQL at most: instances × pool must stay within the server's max_connections.</summary>
    public int DatabasePool = 20;
    /// <summary>The file of the token signing keys; null for the data folder's token.key.</summary>
    public string? TokenKeyFile = Environment.GetEnvironmentVariable(TokenKeyFileVariable) is { Length: > 0 } f ? f : null;
    /// <summary>A signing key (base64 of 32 bytes or more) from the environment, shared by every instance.</summary>
    public string? TokenKey = Environment.GetEnvironmentVariable(TokenKeyVariable) is { Length: > 0 } k ? k : null;
    public string ScoreBoard = "dino-orbs-score-leaderboard";
    public string LevelBoard = "dino-orbs-level-leaderboard";
    /// <summary>Requests a player may make per second, with bursts of twice that.</summary>
    public int RequestsPerSecond = 20;
    /// <summary>Frames a player may send through the relay per second, with bursts of twice that.</summary>
    public int RelayMessagesPerSecond = 60;
    /// <summary>Sign-in requests (challenge and answer) one client address may make per second, bursts of twice that.</summary>
    public int SignInPerAddressPerSecond = 10;
    /// <summary>Sign-in requests of all addresses together per second: a ceiling well above one address's share.</summary>
    public int SignInCeilingPerSecond = 1000;
    /// <summary>Proxies whose X-Forwarded-For is believed; nobody's by default.</summary>
    public List<IPAddress> TrustedProxies = new();
    public int MaxConnections = 1000;
    public int MaxConnectionsPerAddress = 64;
    public int MaxRelaySockets = 500;
    public int MaxRelaySocketsPerAddress = 16;
    /// <summary>New players one client address may make per hour.</summary>
    public int NewPlayersPerAddressPerHour = 20;
    /// <summary>Saved-game slots one player may own (the game uses one).</summary>
    public int SlotsPerPlayer = 4;
    /// <summary>Days analytics events are kept.</summary>
    public int EventDays = 90;
    public int LogFileMegabytes = 10;
    /// <summary>Test hook: the log file's name in logs/ instead of one made from the process id.</summary>
    internal string? LogFileName;
    public int LogFilesKept = 10;
    public TimeSpan TokenLifetime = TimeSpan.FromHours(1);
    /// <summary>An idle keep-alive connection, or one whose request head is slow to come, is closed after this.</summary>
    public TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(20);
    public TimeSpan RequestHeadersTimeout = TimeSpan.FromSeconds(10);
    /// <summary>A relay socket that carries no message either way for this long is closed.</summary>
    public TimeSpan RelayIdleTimeout = TimeSpan.FromMinutes(5);
    /// <summary>How often the relay checks its rooms against the database and tells it which hosts are connected.</summary>
    public TimeSpan RelayWatchInterval = TimeSpan.FromSeconds(10);
    /// <summary>How often old events, rooms and counters are pruned.</summary>
    public TimeSpan MaintenanceInterval = TimeSpan.FromMinutes(10);
    /// <summary>How long a board's ranks may be old.</summary>
    public TimeSpan RankRefresh = TimeSpan.FromSeconds(10);

    public const string Usage = """
        Usage: dino-orbs-server [options]

        The Dino Orbs online service: sign-in, cloud saves, leaderboards, analytics and rooms.
        Every limit and its default: docs/server.md.

        Options:
          --help                 show this help and exit
          --port P               port to listen on (default 8088; 0 picks a free one)
          --listen ADDRESS       address to listen on (default 127.0.0.1; 0.0.0.0 serves every interface)
          --data-dir DIR         folder of the SQLite database, the token key and the logs
                                 (default $XDG_DATA_HOME/dino-orbs-server or ~/.local/share/dino-orbs-server)
          --database CONNECTION  use PostgreSQL instead of SQLite ("Host=...;Database=...;Username=...");
                                 better in the environment variable DINO_ORBS_SERVER_DATABASE; a password
                                 goes there or in a .pgpass file (Passfile=...), never on the command line
          --database-pool N      connections to PostgreSQL per instance (default 20)
          --token-key-file FILE  the token signing keys (default DIR/token.key; also DINO_ORBS_SERVER_TOKEN_KEY_FILE);
                                 with --database every instance needs the same file or DINO_ORBS_SERVER_TOKEN_KEY
          --rotate-token-key     add a fresh signing key to the key file and exit
          --score-board ID       id of the points leaderboard (default dino-orbs-score-leaderboard)
          --level-board ID       id of the level leaderboard (default dino-orbs-level-leaderboard)
          --rate N               requests per second a player may make (default 20)
          --relay-rate N         messages per second a player may send through a room (default 60)
          --signin-rate N        sign-in requests per second per client address (default 10)
          --signin-ceiling N     sign-in requests per second of all addresses together (default 1000)
          --trusted-proxy ADDR   a reverse proxy whose X-Forwarded-For names the client (repeatable; none by default)
          --max-connections N    open connections at most (default 1000)
          --max-connections-per-address N   (default 64)
          --max-relay-sockets N  relay sockets at most (default 500)
          --max-relay-sockets-per-address N (default 16)
          --new-players-per-hour N   new players per client address per hour (default 20)
          --slots-per-player N   saved-game slots per player (default 4)
          --event-days N         days analytics events are kept (default 90)
          --log-file-mb N        size of one log file before the next begins (default 10)
          --log-files N          log files kept (default 10)
        """;

    public static ServerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ServerOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--rotate-token-key": o.RotateTokenKey = true; break;
                case "--port": o.Port = Int(a, Value(), 0, 65535); break;
                case "--listen": o.Listen = Address(a, Value()); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); break;
                case "--database":
                    o.Database = Value();
                    // The command line shows in every process list.
                    if (DatabaseConnection.HasPassword(o.Database))
                        throw new ArgumentException($"--database must not hold the password: put the connection string in {DatabaseVariable} or the password in a .pgpass file (Passfile=...)");
                    break;
                case "--database-pool": o.DatabasePool = Int(a, Value(), 1, 1000); break;
                case "--token-key-file": o.TokenKeyFile = Path.GetFullPath(Value()); break;
                case "--score-board": o.ScoreBoard = BoardId(a, Value()); break;
                case "--level-board": o.LevelBoard = BoardId(a, Value()); break;
                case "--rate": o.RequestsPerSecond = Int(a, Value(), 1, 100000); break;
                case "--relay-rate": o.RelayMessagesPerSecond = Int(a, Value(), 1, 100000); break;
                case "--signin-rate": o.SignInPerAddressPerSecond = Int(a, Value(), 1, 100000); break;
                case "--signin-ceiling": o.SignInCeilingPerSecond = Int(a, Value(), 1, 1000000); break;
                case "--trusted-proxy": o.TrustedProxies.Add(Address(a, Value())); break;
                case "--max-connections": o.MaxConnections = Int(a, Value(), 1, 1000000); break;
                case "--max-connections-per-address": o.MaxConnectionsPerAddress = Int(a, Value(), 1, 1000000); break;
                case "--max-relay-sockets": o.MaxRelaySockets = Int(a, Value(), 1, 1000000); break;
                case "--max-relay-sockets-per-address": o.MaxRelaySocketsPerAddress = Int(a, Value(), 1, 1000000); break;
                case "--new-players-per-hour": o.NewPlayersPerAddressPerHour = Int(a, Value(), 1, 1000000); break;
                case "--slots-per-player": o.SlotsPerPlayer = Int(a, Value(), 1, 1000); break;
                case "--event-days": o.EventDays = Int(a, Value(), 1, 100000); break;
                case "--log-file-mb": o.LogFileMegabytes = Int(a, Value(), 1, 100000); break;
                case "--log-files": o.LogFilesKept = Int(a, Value(), 1, 10000); break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.ScoreBoard == o.LevelBoard) throw new ArgumentException("the two leaderboards need different ids");
        if (o.Database != null && DatabaseConnection.Problem(o.Database) is string problem)
            throw new ArgumentException("the database connection string is not valid: " + problem);
        return o;
    }

    private static IPAddress Address(string option, string v) =>
        v == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(v, out var ip) ? ip : throw new ArgumentException($"{option} needs an IP address, not '{v}'");

    private static int Int(string option, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{option} needs a whole number from {min} to {max}, not '{value}'");

    private static string BoardId(string option, string value) =>
        value.Length is > 0 and <= Limits.MaxBoardIdLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? value : throw new ArgumentException($"{option} takes letters, digits, '-', '_' and '.', up to {Limits.MaxBoardIdLength}");

    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dino-orbs-server");
    }
}
