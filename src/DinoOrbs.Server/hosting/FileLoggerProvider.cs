/*
 * Writes log entries as JSON lines, appended to one file. CreateLogger keeps one Logger per
 * category; each drops entries below Information and passes the rest to the provider's Write,
 * which builds the JSON object and appends it. The loggers share the provider's single
 * StreamWriter.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace DinoOrbs.Server;

/// <summary>One JSON line per log entry in the data folder's logs/server.log.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    private readonly StreamWriter _writer;
    /// <summary>
    /// StreamWriter does not support concurrent use, so writing and disposing both take this lock.
    /// </summary>
    private readonly object _gate = new();
    private readonly ConcurrentDictionary<string, Logger> _loggers = new();

    public FileLoggerProvider(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public ILogger CreateLogger(string categoryName) => _loggers.GetOrAdd(categoryName, c => new Logger(this, c));

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }

    private void Write(string category, LogLevel level, string message, IReadOnlyList<KeyValuePair<string, object?>>? state, Exception? e)
    {
        var entry = new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("o"),
            ["level"] = level.ToString(),
            ["category"] = category,
            ["message"] = message,
        };
        // Template values become fields of their own, as text: "Player {PlayerId} signed in" adds
        // PlayerId. The "{OriginalFormat}" entry is the template itself and is left out.
        if (state != null)
            foreach (var (k, v) in state)
                if (k != "{OriginalFormat}") entry[k] = v?.ToString();
        if (e != null) entry["exception"] = e.GetType().Name + ": " + e.Message;
        string line = JsonSerializer.Serialize(entry);
        lock (_gate)
        {
            // An entry that arrives after Dispose is dropped instead of throwing into the code
            // that logged it.
            try { _writer.WriteLine(line); }
            catch (ObjectDisposedException) { }
        }
    }

    private sealed class Logger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            owner.Write(category, logLevel, formatter(state, exception), state as IReadOnlyList<KeyValuePair<string, object?>>, exception);
        }
    }
}
