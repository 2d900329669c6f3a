using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Compact;
using Serilog.Sinks.File;

namespace DinoOrbs.Server;

/// <summary>
/// The service's log file: compact JSON lines, one file per process (instances sharing a data
/// folder never interleave), rolled by size with a kept count. A line that cannot be written
/// (a full disk) is dropped and counted, and the console says so once: the request it belonged
/// to is served all the same.
/// </summary>
public sealed class ServerLog : ILoggingFailureListener, IDisposable
{
    private static int _opened;
    private long _dropped;
    private int _told;

    private ServerLog(string folder) => Folder = folder;

    public string Folder { get; }
    public string Path { get; private set; } = "";
    public Logger Logger { get; private set; } = null!;
    /// <summary>Log lines lost since start.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>
    /// Categories held down in every log. Request logging would be the place a token could leak;
    /// the rest log once per refused connection or failed request, which the refusal log counts instead.
    /// </summary>
    public static readonly (string Category, LogLevel Level)[] Quiet =
    {
        ("Microsoft", LogLevel.Warning),
        ("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error),
        ("Microsoft.AspNetCore.Diagnostics", LogLevel.None),
        (typeof(TokenAuthentication).FullName!, LogLevel.Warning),
    };

    public static ServerLog Open(ServerOptions o)
    {
        var log = new ServerLog(System.IO.Path.Combine(o.DataDir, "logs"));
        PrivateFiles.Folder(log.Folder);
        Prune(log.Folder, o.LogFilesKept);
        // A second service in one process (tests do that) gets its own file too.
        int n = Interlocked.Increment(ref _opened);
        log.Path = System.IO.Path.Combine(log.Folder, o.LogFileName ?? $"server-{Environment.ProcessId}{(n == 1 ? "" : "-" + n)}.log");
        var config = new LoggerConfiguration().MinimumLevel.Information();
        foreach (var (category, level) in Quiet)
        {
            // Serilog has no "none": the highest level with nothing logged at it does the same.
            var least = level == LogLevel.None ? LogEventLevel.Fatal : (LogEventLevel)(int)level;
            config.MinimumLevel.Override(category, least);
            if (level == LogLevel.None) config.Filter.ByExcluding(e => e.Properties.TryGetValue("SourceContext", out var c) && c.ToString().StartsWith("\"" + category, StringComparison.Ordinal));
        }
        log.Logger = config
            .WriteTo.Fallible(w => w.File(new CompactJsonFormatter(), log.Path,
                fileSizeLimitBytes: o.LogFileMegabytes * 1024L * 1024L, rollOnFileSizeLimit: true, retainedFileCountLimit: o.LogFilesKept,
                buffered: false, hooks: new PrivateHooks()), log)
            .CreateLogger();
        return log;
    }

    public void OnLoggingFailed(object sender, LoggingFailureKind kind, string message, IReadOnlyCollection<LogEvent>? events, Exception? exception)
    {
        Interlocked.Add(ref _dropped, Math.Max(1, events?.Count ?? 1));
        if (Interlocked.Exchange(ref _told, 1) == 0)
            Console.Error.WriteLine($"dino-orbs-server: the log file {Path} cannot be written ({exception?.Message ?? message}): its lines are dropped and counted on /health");
    }

    public void Dispose() => Logger.Dispose();

    // Files of processes long gone: the newest are kept, up to the count of one process's own.
    private static void Prune(string folder, int kept)
    {
        var old = new DirectoryInfo(folder).GetFiles("server-*.log").OrderByDescending(f => f.LastWriteTimeUtc).Skip(kept)
            .Where(f => f.LastWriteTimeUtc < DateTime.UtcNow.AddDays(-1));
        foreach (var f in old)
        {
            try { f.Delete(); }
            catch (IOException) { }
        }
    }

    private sealed class PrivateHooks : FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, System.Text.Encoding encoding)
        {
            PrivateFiles.Restrict(path);
            return underlyingStream;
        }
    }
}
