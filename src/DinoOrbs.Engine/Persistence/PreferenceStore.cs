using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoOrbs.Engine;

/// <summary>
/// A key-value store of integers and texts kept in one JSON file. Every save writes a temporary
/// file in the same folder, flushes it to disk and renames it over the old one, keeping the
/// previous good file as a backup, so a kill at any moment leaves the old or the new content.
/// A file that does not parse is copied aside and the backup is used instead; the broken file
/// stays in place until a save replaces it, so a kill before then finds it again (never a store
/// that looks cleared). A backup that does not parse is set aside before a save could overwrite
/// it. One entry of the wrong type costs only that entry: it is taken from the backup when the
/// backup holds it.
/// </summary>
public sealed class PreferenceStore
{
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    public bool Dirty { get; private set; }

    /// <summary>The store's files exist but none of them could be read (empty, cut short, garbage, too large).</summary>
    public bool FilesUnreadable { get; private set; }

    // The file on disk is not to be kept as the backup by the next save; nor is the backup there.
    private bool _fileDiscarded, _backupDiscarded;

    /// <summary>Goes up with every change of a value, so readers can keep what they read until it moves.</summary>
    public int Changes { get; private set; }

    private void MarkChanged()
    {
        Dirty = true;
        Changes++;
    }

    /// <summary>How many times the file was written to disk (each write is two fsyncs; keep it rare).</summary>
    public int SaveCount => Volatile.Read(ref _saveCount);
    private int _saveCount;

    // Background writes, one after the other in the order they were asked for.
    private Task _writes = Task.CompletedTask;

    /// <summary>The last save's completion: done once what it wrote is on disk, faulted when that write failed.</summary>
    public Task LastSave { get; private set; } = Task.CompletedTask;

    /// <summary>Set when a frame showed the player something as kept (a result, a new card): that frame is shown once its save is on disk.</summary>
    public bool ShowOnceSaved { get; private set; }

    /// <summary>The coming save must be on disk before this frame is shown.</summary>
    public void KeepBeforeShowing() => ShowOnceSaved = true;

    internal bool TakeShowOnceSaved()
    {
        bool asked = ShowOnceSaved;
        ShowOnceSaved = false;
        return asked;
    }

    /// <summary>A write that failed after the values were handed over: they still wait to be saved.</summary>
    internal void MarkUnsaved() => Dirty = true;

    /// <summary>An in-memory store (tests, and a data folder that cannot be written).</summary>
    public PreferenceStore() { }

    /// <summary>How store files are read; tests put a failing reader here.</summary>
    internal static Func<string, byte[]> ReadFile = path => BoundedFile.ReadAllBytes(path);

    /// <summary>
    /// Opens the store of a file. A file the system does not let us read throws
    /// UnauthorizedAccessException and is left alone: setting it aside would lose a good profile.
    /// </summary>
    public PreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    /// <summary>Entries of the file that had the wrong type when it was opened (taken from the backup when it held them).</summary>
    public IReadOnlyCollection<string> DamagedKeys => _damaged;

    /// <summary>Reads a store file as it is, for a look at it: nothing is moved, restored or written; entries of the wrong type are left out. Null when it does not parse.</summary>
    public static PreferenceStore? ReadCopy(string path)
    {
        var copy = new PreferenceStore();
        return copy.TryRead(path, out _) ? copy : null;
    }

    /// <summary>Copies one entry, whatever its type, from another store; removes it here when the other has none.</summary>
    public void CopyEntry(PreferenceStore from, string key)
    {
        if (from._ints.TryGetValue(key, out int i)) SetInt(key, i);
        else if (from._strings.TryGetValue(key, out string? t)) SetString(key, t);
        else DeleteKey(key);
    }

    /// <summary>
    /// Sets the file and its backup aside and empties the store: for a store whose content cannot
    /// be trusted. They are copied now and stay in place until the next save has written the new
    /// content, so a kill in between finds them again. Returns the copy of the file, or null.
    /// </summary>
    public string? SetFilesAside()
    {
        if (_path == null) return null;
        string? aside = File.Exists(_path) ? AtomicFile.CopyAside(_path) : null;
        if (BackupPath != null && File.Exists(BackupPath)) AtomicFile.CopyAside(BackupPath);
        _fileDiscarded = _backupDiscarded = true;
        _ints.Clear();
        _strings.Clear();
        _damaged.Clear();
        MarkChanged();
        return aside;
    }

    public string? FilePath => _path;
    public string? BackupPath => _path == null ? null : _path + ".bak";

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        MarkChanged();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        MarkChanged();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) MarkChanged();
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        MarkChanged();
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    /// <summary>
    /// Writes the store to its file atomically, after any save still on its way; a store without
    /// a file only clears its dirty flag.
    /// </summary>
    public void Save()
    {
        if (_path == null) { Dirty = false; return; }
        WaitForSaves();
        var (keepBackup, dropBackup) = TakeDiscards();
        WriteFile(_path, Serialize(), keepBackup, dropBackup);
        Interlocked.Increment(ref _saveCount);
        Dirty = false;
        LastSave = Task.CompletedTask;
    }

    // A file known to be broken or untrusted never becomes the backup; a broken backup, whose
    // copy is aside already, goes once new content is written.
    private (bool KeepBackup, string? DropBackup) TakeDiscards()
    {
        var taken = (!_fileDiscarded, _backupDiscarded ? BackupPath : null);
        _fileDiscarded = _backupDiscarded = false;
        FilesUnreadable = false;
        return taken;
    }

    private static void WriteFile(string path, ReadOnlySpan<byte> content, bool keepBackup, string? dropBackup)
    {
        AtomicFile.Write(path, content, keepBackup);
        if (dropBackup == null) return;
        try { File.Delete(dropBackup); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Takes the values as they are now and writes them on a worker, after every save asked for
    /// before; the task completes once they are on disk (faulted when the write failed).
    /// </summary>
    public Task SaveInBackground()
    {
        if (_path == null) { Dirty = false; return Task.CompletedTask; }
        byte[] content = Serialize().ToArray();
        string path = _path;
        var (keepBackup, dropBackup) = TakeDiscards();
        Dirty = false;
        _writes = LastSave = _writes.ContinueWith(_ =>
        {
            WriteFile(path, content, keepBackup, dropBackup);
            Interlocked.Increment(ref _saveCount);
        }, CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        return LastSave;
    }

    /// <summary>Returns once every background save has ended (their failures are their tasks').</summary>
    public void WaitForSaves()
    {
        try { _writes.Wait(); }
        catch (AggregateException) { }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        // Written into kept buffers: a match saves at its start and at its end.
        _buffer.ResetWrittenCount();
        _writer ??= new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteStartObject("ints");
        foreach (var k in SortedKeys(_ints)) _writer.WriteNumber(k, _ints[k]);
        _writer.WriteEndObject();
        _writer.WriteStartObject("strings");
        foreach (var k in SortedKeys(_strings)) _writer.WriteString(k, _strings[k]);
        _writer.WriteEndObject();
        _writer.WriteEndObject();
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _sorted = new();

    private List<string> SortedKeys<T>(Dictionary<string, T> values)
    {
        _sorted.Clear();
        foreach (var k in values.Keys) _sorted.Add(k);
        _sorted.Sort(StringComparer.Ordinal);
        return _sorted;
    }

    private void Load()
    {
        if (_path == null) return;
        RemoveStaleTemporaries(_path);
        if (TryRead(_path, out var failed))
        {
            SetAsideBrokenBackup();
            if (_damaged.Count > 0) RestoreDamagedFromBackup();
            return;
        }
        if (failed)
        {
            string aside = AtomicFile.CopyAside(_path);
            _fileDiscarded = true;
            Debug.LogWarning($"Preference file {_path} could not be read; copied aside to {aside}");
        }
        if (BackupPath != null && File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out _))
            {
                Debug.LogWarning($"Preferences restored from backup {BackupPath}");
                MarkChanged();
                return;
            }
            string bakAside = AtomicFile.CopyAside(BackupPath);
            _backupDiscarded = true;
            FilesUnreadable = true;
            Debug.LogWarning($"Preference backup {BackupPath} could not be read either; copied aside to {bakAside}");
        }
        else FilesUnreadable = failed;
        _ints.Clear();
        _strings.Clear();
    }

    // A broken backup is evidence, not garbage: the next save would copy over it.
    private void SetAsideBrokenBackup()
    {
        if (BackupPath == null || !File.Exists(BackupPath)) return;
        var probe = new PreferenceStore();
        if (probe.TryRead(BackupPath, out _)) return;
        string aside = AtomicFile.MoveAside(BackupPath);
        Debug.LogWarning($"Preference backup {BackupPath} could not be read; moved aside to {aside}");
    }

    private void RestoreDamagedFromBackup()
    {
        var backup = BackupPath != null && File.Exists(BackupPath) ? ReadCopy(BackupPath) : null;
        foreach (var key in _damaged)
        {
            if (backup != null && backup.HasKey(key))
            {
                CopyEntry(backup, key);
                Debug.LogWarning($"Preference '{key}' had the wrong type; restored from {BackupPath}");
            }
            else Debug.LogWarning($"Preference '{key}' had the wrong type and no backup holds it; it starts again from its default");
        }
        MarkChanged();
    }

    /// <summary>A process killed mid-save leaves its temporary file behind; nobody will finish it.</summary>
    private static void RemoveStaleTemporaries(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            foreach (var stale in Directory.GetFiles(dir, $".{Path.GetFileName(path)}.*.tmp"))
                if (File.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddSeconds(-10)) File.Delete(stale);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True when the file was read; <paramref name="failed"/> tells a broken file from a missing one.</summary>
    private bool TryRead(string path, out bool failed)
    {
        failed = false;
        if (!File.Exists(path)) return false;
        try
        {
            var node = JsonNode.Parse(ReadFile(path), documentOptions: Strict) as JsonObject ?? throw new JsonException("not an object");
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            var damaged = new HashSet<string>(StringComparer.Ordinal);
            if (node["ints"] is { } intsNode && intsNode is not JsonObject) throw new JsonException("'ints' is not an object");
            if (node["strings"] is { } stringsNode && stringsNode is not JsonObject) throw new JsonException("'strings' is not an object");
            // One entry of the wrong type is that entry's loss, not the whole file's.
            if (node["ints"] is JsonObject io)
                foreach (var (k, v) in io)
                    if (v is JsonValue jv && jv.TryGetValue(out int i)) ints[k] = i;
                    else damaged.Add(k);
            if (node["strings"] is JsonObject so)
                foreach (var (k, v) in so)
                    if (v is JsonValue jv && jv.TryGetValue(out string? t) && t != null) strings[k] = t;
                    else damaged.Add(k);
            _ints.Clear();
            _strings.Clear();
            _damaged.Clear();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
            foreach (var k in damaged) _damaged.Add(k);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException or ArgumentException)
        {
            failed = true;
            return false;
        }
    }
}
