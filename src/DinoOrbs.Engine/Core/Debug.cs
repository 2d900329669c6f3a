namespace DinoOrbs.Engine;

/// <summary>The engine log: every line goes to the console and, once a file is set, to the log file.</summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    private const int RecentLimit = 500;

    // What a world hears of the log: lines logged where it is current (its flow of control, and
    // the work that flow starts). Lines logged where no world is go to the process's own hearing.
    private sealed class Hearing
    {
        public readonly List<string> Recent = new();
        public Action<string>? LineLogged;
    }
    private static readonly Hearing NoWorld = new();
    private static Hearing Heard => World.InThisFlow?.Get<Hearing>() ?? NoWorld;

    /// <summary>Lines kept in memory for tests and the in-game log view (newest last), of the current world.</summary>
    public static List<string> Recent => Heard.Recent;

    /// <summary>When false, nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Each line logged where the current world is current.</summary>
    public static event Action<string>? LineLogged
    {
        add { lock (Gate) Heard.LineLogged += value; }
        remove { lock (Gate) Heard.LineLogged -= value; }
    }

    /// <summary>
    /// Sends the log to a file as well; when the file cannot be opened (an unwritable folder, a
    /// folder in its place) the log stays on the console, says so in one line, and false is returned.
    /// </summary>
    public static bool SetLogFile(string? path)
    {
        string reason;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return true;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(FileWrites.Open(path, FileMode.Append, share: FileShare.ReadWrite)) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
            }
        }
        LogWarning($"The log file {path} cannot be written ({reason}); the log goes to the console only");
        return false;
    }

    public static void Log(object? message) => Write("INFO", message);
    public static void LogWarning(object? message) => Write("WARN", message);
    public static void LogError(object? message) => Write("ERROR", message);
    public static void LogException(Exception e) => Write("ERROR", e.ToString());

    private static void Write(string level, object? message)
    {
        string text = message?.ToString() ?? "null";
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {text}";
        var heard = Heard;
        Action<string>? listeners;
        lock (Gate)
        {
            var recent = heard.Recent;
            recent.Add(text);
            if (recent.Count > RecentLimit) recent.RemoveRange(0, recent.Count - RecentLimit);
            listeners = heard.LineLogged;
            if (ConsoleEnabled) (level == "ERROR" ? Console.Error : Console.Out).WriteLine(line);
            try { _file?.WriteLine(line); } catch (IOException) { }
        }
        listeners?.Invoke(text);
    }
}
