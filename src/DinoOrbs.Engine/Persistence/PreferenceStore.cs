using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoOrbs.Engine;

/// <summary>
/// A key-value store of integers and texts kept in one JSON file. Every save writes a temporary
/// file in the same folder, flushes it to disk and renames it over the old one, keeping the
/// previous good file as a backup, so a kill at any moment leaves the old or the new content.
/// A file that does not parse is moved aside (never deleted) and the backup is used instead.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;

    public bool Dirty { get; private set; }

    /// <summary>How many times the file was written (each write is two fsyncs; keep it rare).</summary>
    public int SaveCount { get; private set; }

    /// <summary>An in-memory store (tests, and a data folder that cannot be written).</summary>
    public PreferenceStore() { }

    public PreferenceStore(string path)
    {
        _path = path;
        Load();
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
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        Dirty = true;
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    /// <summary>Writes the store to its file atomically; a store without a file only clears its dirty flag.</summary>
    public void Save()
    {
        if (_path == null) { Dirty = false; return; }
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["strings"] = strings;
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.Write(_path, bytes, keepBackup: true);
        SaveCount++;
        Dirty = false;
    }

    private void Load()
    {
        if (_path == null) return;
        RemoveStaleTemporaries(_path);
        if (TryRead(_path, out var failed)) return;
        if (failed)
        {
            string aside = AtomicFile.MoveAside(_path);
            Debug.LogWarning($"Preference file {_path} could not be read; moved aside to {aside}");
        }
        if (BackupPath != null && File.Exists(BackupPath))
        {
            if (TryRead(BackupPath, out _))
            {
                Debug.LogWarning($"Preferences restored from backup {BackupPath}");
                Dirty = true;
                return;
            }
            Debug.LogWarning($"Preference backup {BackupPath} could not be read either; starting from defaults");
        }
        _ints.Clear();
        _strings.Clear();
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
            var node = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new JsonException("not an object");
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            if (node["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (node["strings"] is JsonObject so)
                foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
            _ints.Clear();
            _strings.Clear();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            failed = true;
            return false;
        }
    }
}
