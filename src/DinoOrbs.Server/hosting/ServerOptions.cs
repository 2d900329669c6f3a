using System.Globalization;
using System.Net;
using Microsoft.Extensions.Configuration;

namespace DinoOrbs.Server;

/// <summary>
/// The service's settings: from the command line, over the environment (DINO_ORBS_SERVER_ and the
/// option in upper snake case), over the configuration file. A bad value is an
/// <see cref="ArgumentException"/> that names where it came from.
/// </summary>
public sealed class ServerOptions
{
    public const string EnvironmentPrefix = "DINO_ORBS_SERVER_";
    public const string DatabaseVariable = "DINO_ORBS_SERVER_DATABASE";
    public const string TokenKeyVariable = "DINO_ORBS_SERVER_TOKEN_KEY";
    public const string TokenKeyFileVariable = "DINO_ORBS_SERVER_TOKEN_KEY_FILE";
    public const string DefaultConfigFile = "/etc/dino-orbs-server/server.json";
    public const int DefaultPort = 8088;

    public bool Help;
    /// <summary>Adds a fresh signing key to the key file and exits; the old key keeps working until its tokens expire.</summary>
    public bool RotateTokenKey;
    /// <summary>The configuration file that was read; null when there was none.</summary>
    public string? ConfigFile;
    public int Port = DefaultPort;
    public IPAddress Listen = IPAddress.Loopback;
    public string DataDir = DefaultDataDir();
    /// <summary>A PostgreSQL connection string; null for the embedded SQLite file.</summary>
    public string? Database;
    /// <summary>Connections one instance keeps to PostgreSQL at most: instances × pool must stay within the server's max_connections.</summary>
    public int DatabasePool = 20;
    /// <summary>The file of the token signing keys; null for the data folder's token.key.</summary>
    public string? TokenKeyFile;
    /// <summary>A signing key (base64 of 32 bytes or more) from the environment, shared by every instance.</summary>
    public string? TokenKey;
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
    /// <summary>The port of /metrics; null serves no metrics.</summary>
    public int? MetricsPort;
    /// <summary>The address /metrics is served on: this machine only unless asked.</summary>
    public IPAddress MetricsListen = IPAddress.Loopback;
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

    /// <summary>One setting: its option, environment variable and file key all come from <see cref="Name"/>.</summary>
    private sealed record Setting(string Name, string? Arg, string Help, Action<ServerOptions, string, string> Set, bool Many = false, bool Secret = false)
    {
        public string Option => "--" + Name;
        public string Variable => EnvironmentPrefix + Name.Replace('-', '_').ToUpperInvariant();
    }

    private static readonly Setting[] Settings =
    {
        new("port", "P", "port to listen on (default 8088; 0 picks a free one)", (o, l, v) => o.Port = Int(l, v, 0, 65535)),
        new("listen", "ADDRESS", "address to listen on (default 127.0.0.1; 0.0.0.0 serves every interface)", (o, l, v) => o.Listen = Address(l, v)),
        new("data-dir", "DIR", "folder of the SQLite database, the token key and the logs\n(default $XDG_DATA_HOME/dino-orbs-server or ~/.local/share/dino-orbs-server)",
            (o, l, v) => o.DataDir = FullPath(l, v)),
        new("database", "CONNECTION", "use PostgreSQL instead of SQLite (\"Host=...;Database=...;Username=...\"); the password\ngoes only in the environment variable or a .pgpass file (Passfile=...)",
            (o, l, v) => o.Database = v, Secret: true),
        new("database-pool", "N", "connections to PostgreSQL per instance (default 20)", (o, l, v) => o.DatabasePool = Int(l, v, 1, 1000)),
        new("token-key-file", "FILE", "the token signing keys (default DIR/token.key); with --database every instance\nneeds the same file or " + TokenKeyVariable, (o, l, v) => o.TokenKeyFile = FullPath(l, v)),
        new("score-board", "ID", "id of the points leaderboard (default dino-orbs-score-leaderboard)", (o, l, v) => o.ScoreBoard = BoardId(l, v)),
        new("level-board", "ID", "id of the level leaderboard (default dino-orbs-level-leaderboard)", (o, l, v) => o.LevelBoard = BoardId(l, v)),
        new("rate", "N", "requests per second a player may make (default 20)", (o, l, v) => o.RequestsPerSecond = Int(l, v, 1, 100000)),
        new("relay-rate", "N", "messages per second a player may send through a room (default 60)", (o, l, v) => o.RelayMessagesPerSecond = Int(l, v, 1, 100000)),
        new("signin-rate", "N", "sign-in requests per second per client address (default 10)", (o, l, v) => o.SignInPerAddressPerSecond = Int(l, v, 1, 100000)),
        new("signin-ceiling", "N", "sign-in requests per second of all addresses together (default 1000)", (o, l, v) => o.SignInCeilingPerSecond = Int(l, v, 1, 1000000)),
        new("trusted-proxy", "ADDR", "a reverse proxy whose X-Forwarded-For names the client (repeatable; in the\nenvironment separated by commas, in the file a list; none by default)",
            (o, l, v) => o.TrustedProxies.Add(Address(l, v)), Many: true),
        new("max-connections", "N", "open connections at most (default 1000)", (o, l, v) => o.MaxConnections = Int(l, v, 1, 1000000)),
        new("max-connections-per-address", "N", "open connections of one client address (default 64)", (o, l, v) => o.MaxConnectionsPerAddress = Int(l, v, 1, 1000000)),
        new("max-relay-sockets", "N", "relay sockets at most (default 500)", (o, l, v) => o.MaxRelaySockets = Int(l, v, 1, 1000000)),
        new("max-relay-sockets-per-address", "N", "relay sockets of one client address (default 16)", (o, l, v) => o.MaxRelaySocketsPerAddress = Int(l, v, 1, 1000000)),
        new("new-players-per-hour", "N", "new players per client address per hour (default 20)", (o, l, v) => o.NewPlayersPerAddressPerHour = Int(l, v, 1, 1000000)),
        new("slots-per-player", "N", "saved-game slots per player (default 4)", (o, l, v) => o.SlotsPerPlayer = Int(l, v, 1, 1000)),
        new("event-days", "N", "days analytics events are kept (default 90)", (o, l, v) => o.EventDays = Int(l, v, 1, 100000)),
        new("prune-minutes", "N", "minutes between prunings of old events, dead rooms and spent counters (default 10)",
            (o, l, v) => o.MaintenanceInterval = TimeSpan.FromMinutes(Int(l, v, 1, 100000))),
        new("log-file-mb", "N", "size of one log file before the next begins (default 10)", (o, l, v) => o.LogFileMegabytes = Int(l, v, 1, 100000)),
        new("log-files", "N", "log files kept (default 10)", (o, l, v) => o.LogFilesKept = Int(l, v, 1, 10000)),
        new("metrics-port", "P", "serve Prometheus metrics at /metrics on this port of 127.0.0.1 (default: none;\n0 picks a free one); the main port never serves them",
            (o, l, v) => o.MetricsPort = Int(l, v, 0, 65535)),
        new("metrics-listen", "ADDRESS", "address of the metrics port (default 127.0.0.1)", (o, l, v) => o.MetricsListen = Address(l, v)),
    };

    public static string Usage { get; } = MakeUsage();

    /// <summary>The names of the settings a configuration file may hold.</summary>
    public static IEnumerable<string> SettingNames => Settings.Select(x => x.Name);

    private static string MakeUsage()
    {
        var s = new System.Text.StringBuilder();
        s.Append($"""
            Usage: dino-orbs-server [options]
                   dino-orbs-server backup FILE [options]     a consistent copy of the database, while it runs
                   dino-orbs-server restore FILE [options]    put a backup back (the service stopped)
                   dino-orbs-server admin COMMAND [options]   moderation: see dino-orbs-server admin --help

            The Dino Orbs online service: sign-in, cloud saves, leaderboards, analytics and rooms.
            Every limit and its default: docs/server.md.

            Each setting has three names: the option, the environment variable and the key in the
            configuration file ({DefaultConfigFile}, or --config FILE). The command line wins over
            the environment, the environment over the file.

              --help                 show this help and exit
              --config FILE          the configuration file (also {EnvironmentPrefix}CONFIG)
              --rotate-token-key     add a fresh signing key to the key file and exit
              {TokenKeyVariable}   (environment only) one signing key, base64, shared by every instance

            """);
        foreach (var x in Settings)
        {
            string head = $"  {x.Option} {x.Arg}";
            string[] help = x.Help.Split('\n');
            s.Append(head.PadRight(34)).Append(help[0]).Append('\n');
            foreach (string more in help.Skip(1)) s.Append(new string(' ', 34)).Append(more).Append('\n');
            s.Append(new string(' ', 34)).Append("env ").Append(x.Variable).Append(x.Secret ? " (may hold the password)" : "")
                .Append(", file \"").Append(x.Name).Append('"').Append('\n');
        }
        return s.ToString().TrimEnd('\n');
    }

    /// <summary>Reads the settings from <paramref name="args"/>, <paramref name="environment"/> (the process's when null) and the configuration file.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string defaultConfigFile = DefaultConfigFile)
    {
        var env = environment ?? ProcessEnvironment();
        var o = new ServerOptions();
        // The command line first, kept aside: it is applied last, over the rest.
        var line = new List<(Setting Setting, string Value)>();
        string? config = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h": o.Help = true; continue;
                case "--rotate-token-key": o.RotateTokenKey = true; continue;
                case "--config": config = FullPath(a, Value()); continue;
            }
            var setting = a.StartsWith("--", StringComparison.Ordinal) ? Settings.FirstOrDefault(x => x.Option == a) : null;
            if (setting == null) throw new ArgumentException($"unknown option '{a}' (see --help)");
            string v = Value();
            // The command line shows in every process list.
            if (setting.Secret && DatabaseConnection.HasPassword(v))
                throw new ArgumentException($"--database must not hold the password: put the connection string in {DatabaseVariable} or the password in a .pgpass file (Passfile=...)");
            line.Add((setting, v));
        }
        if (o.Help) return o;

        config ??= env.TryGetValue(EnvironmentPrefix + "CONFIG", out var c) && c.Length > 0 ? FullPath(EnvironmentPrefix + "CONFIG", c)
            : File.Exists(defaultConfigFile) ? defaultConfigFile : null;
        if (config != null) ApplyFile(o, config);
        ApplyEnvironment(o, env);
        foreach (var group in line.GroupBy(x => x.Setting))
        {
            if (group.Key.Many) ClearList(o, group.Key);
            foreach (var (s, v) in group) s.Set(o, s.Option, v);
        }
        o.TokenKey = env.TryGetValue(TokenKeyVariable, out var key) && key.Length > 0 ? key : null;

        if (o.ScoreBoard == o.LevelBoard) throw new ArgumentException("the two leaderboards need different ids");
        if (o.Database != null && DatabaseConnection.Problem(o.Database) is string problem)
            throw new ArgumentException("the database connection string is not valid: " + problem);
        if (o.MetricsPort is int mp && mp != 0 && mp == o.Port && o.Port != 0)
            throw new ArgumentException("--metrics-port needs a port of its own, not the service's");
        return o;
    }

    private static void ApplyFile(ServerOptions o, string path)
    {
        IConfigurationRoot file;
        try
        {
            file = new ConfigurationBuilder().AddJsonFile(path, optional: false, reloadOnChange: false).Build();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ArgumentException($"the configuration file {path} does not exist");
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the configuration file {path} cannot be read: {(e.InnerException ?? e).Message.Split('\n')[0]}");
        }
        o.ConfigFile = path;
        foreach (var section in file.GetChildren())
        {
            var s = Settings.FirstOrDefault(x => x.Name == section.Key)
                ?? throw new ArgumentException($"unknown setting \"{section.Key}\" in {path} (see --help)");
            string label = $"\"{s.Name}\" in {path}";
            var values = section.Value != null ? new[] { section.Value }
                : section.GetChildren().Select(x => x.Value ?? throw new ArgumentException($"{label} takes a value, not an object")).ToArray();
            // null in the file is the default; [] an empty list.
            if (values.Length == 0 || (values.Length == 1 && values[0].Length == 0))
            {
                ClearList(o, s);
                continue;
            }
            if (values.Length > 1 && !s.Many) throw new ArgumentException($"{label} takes one value, not a list");
            if (s.Secret && values.Any(DatabaseConnection.HasPassword))
                throw new ArgumentException($"{label} must not hold the password: put it in {DatabaseVariable} or a .pgpass file (Passfile=...)");
            ClearList(o, s);
            foreach (string v in values) s.Set(o, label, v);
        }
    }

    private static void ApplyEnvironment(ServerOptions o, IReadOnlyDictionary<string, string> env)
    {
        foreach (var s in Settings)
        {
            if (!env.TryGetValue(s.Variable, out var v) || v.Length == 0) continue;
            ClearList(o, s);
            foreach (string item in s.Many ? v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [v])
                s.Set(o, s.Variable, item);
        }
    }

    // A list from a higher source replaces the lower one's instead of adding to it.
    private static void ClearList(ServerOptions o, Setting s)
    {
        if (s.Name == "trusted-proxy") o.TrustedProxies.Clear();
    }

    private static Dictionary<string, string> ProcessEnvironment()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if (e.Key is string k && k.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) && e.Value is string v) d[k] = v;
        return d;
    }

    private static string FullPath(string label, string v) =>
        v.Length > 0 && v.IndexOf('\0') < 0 ? Path.GetFullPath(v) : throw new ArgumentException($"{label} needs a path");

    private static IPAddress Address(string label, string v) =>
        v == "localhost" ? IPAddress.Loopback
            : IPAddress.TryParse(v, out var ip) ? ip : throw new ArgumentException($"{label} needs an IP address, not '{v}'");

    private static int Int(string label, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ArgumentException($"{label} needs a whole number from {min} to {max}, not '{value}'");

    private static string BoardId(string label, string value) =>
        value.Length is > 0 and <= Limits.MaxBoardIdLength && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')
            ? value : throw new ArgumentException($"{label} takes letters, digits, '-', '_' and '.', up to {Limits.MaxBoardIdLength}");

    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset and falls back to the home folder.
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dino-orbs-server");
    }
}
