namespace DinoOrbs.Engine;

/// <summary>
/// The engine log: every line goes to the console and, once a file is set, to the log file. The
/// file has a size cap: past it the file is rolled over to ".1" (".1" to ".2", and so on), and
/// only <see cref="KeptLogFiles"/> old files are kept, so a flood cannot fill the disk.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _path;
    private static long _fileBytes;

    /// <summary>Bytes the log file may grow to before it is rolled over.</summary>
    public static long MaxLogFileBytes { get; set; } = 8L << 20;

    /// <summary>Rolled-over files kept beside the log file.</summary>
    public static int KeptLogFiles { get; set; } = 3;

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
            _path = path;
            if (path == null) return true;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                OpenFile(path);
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
            if (_file != null)
            {
                try
                {
                    if (_fileBytes > 0 && _fileBytes + line.Length + 1 > MaxLogFileBytes) RollOver();
                    _file?.WriteLine(line);
                    _fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        listeners?.Invoke(text);
    }

    private static void OpenFile(string path)
    {
        var stream = FileWrites.Open(path, FileMode.Append, share: FileShare.ReadWrite);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    // Called under the gate. When a rename fails the file is reopened as it is: a log never stops the game.
    private static void RollOver()
    {
        string path = _path!;
        _file!.Dispose();
        _file = null;
        try
        {
            if (KeptLogFiles <= 0) File.Delete(path);
            else
            {
                File.Delete($"{path}.{KeptLogFiles}");
                for (int i = KeptLogFiles - 1; i >= 1; i--)
                    if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
                File.Move(path, $"{path}.1");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        OpenFile(path);
    }
}
