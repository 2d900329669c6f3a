using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoOrbs.Engine;

/// <summary>
/// A run as a file: a header line (seed, settings and the starting profile) and one line per
/// frame that had input or a frame length other than the last one. Played back, it gives the
/// same run. Lines are JSON.
/// </summary>
public sealed class InputRecording
{
    public const string FormatName = "dino-orbs-recording";

    /// <summary>
    /// Raised whenever the game starts to answer the same input differently, so a recording made
    /// before still replays as it did. A header without one is of version 1.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>Recordings log every input event, so they may be far bigger than a profile, but not without end.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;
    public const int MaxLineBytes = 1024 * 1024;

    // A longer frame than this is not a frame a window gives; the world clamps to a third of a second anyway.
    private const double MaxFrameSeconds = 10;

    public JsonObject Header { get; }
    private readonly Dictionary<long, (double dt, InputEvent[] events)> _frames;
    private readonly long _lastFrame;

    /// <summary>Where a recording cut short (a killed recorder) stops playing; null for a whole recording.</summary>
    public string? StopNote { get; }

    private InputRecording(JsonObject header, Dictionary<long, (double, InputEvent[])> frames, long lastFrame, string? stopNote)
    {
        Header = header;
        _frames = frames;
        _lastFrame = lastFrame;
        StopNote = stopNote;
    }

    public long FrameCount => _lastFrame + 1;

    /// <summary>The format version the recording was made under.</summary>
    public int Version => Header["formatVersion"] is JsonValue v && v.TryGetValue(out int n) ? n : 1;

    /// <summary>Frame length and events of a frame; null once the recording has ended.</summary>
    public double? Frame(long frame, List<InputEvent> events, ref double lastDt)
    {
        if (frame > _lastFrame) return null;
        if (_frames.TryGetValue(frame, out var f))
        {
            lastDt = f.dt;
            events.AddRange(f.events);
        }
        return lastDt;
    }

    /// <summary>Reads a recording from a regular file; a FormatException or IOException says what is wrong with it.</summary>
    public static InputRecording Load(string path)
    {
        using var reader = new BoundedLineReader(BoundedFile.OpenRegular(path, MaxBytes), MaxLineBytes);
        return Read(reader);
    }

    public static InputRecording Parse(string text) =>
        Read(new BoundedLineReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), MaxLineBytes));

    private static InputRecording Read(BoundedLineReader reader)
    {
        string first = reader.ReadLine(out bool headerWhole) ?? throw new FormatException("the recording is empty");
        JsonObject header;
        try { header = JsonNode.Parse(first) as JsonObject ?? throw new FormatException("the first line is not a header"); }
        catch (JsonException) when (!headerWhole) { throw new FormatException("the recording ends inside its header"); }
        catch (JsonException e) { throw new FormatException($"the header is not JSON: {e.Message}"); }
        if (header["format"] is not JsonValue fv || !fv.TryGetValue(out string? format) || format != FormatName)
            throw new FormatException("not a Dino Orbs recording");
        if (header["formatVersion"] is { } vn
            && !(vn is JsonValue vv && vv.TryGetValue(out int version) && version >= 1 && version <= FormatVersion))
            throw new FormatException($"its format version {vn.ToJsonString()} is not one this game plays (1 to {FormatVersion})");

        var frames = new Dictionary<long, (double, InputEvent[])>();
        long last = -1;
        bool ended = false;
        string? note = null;
        while (reader.ReadLine(out bool whole) is { } line)
        {
            int n = reader.LineNumber;
            if (!whole)
            {
                // A recorder killed mid-line: the line is not trusted even when it happens to parse.
                note = $"The recording ends inside line {n}; it plays up to frame {Math.Max(last, 0)}, the last whole line";
                break;
            }
            if (line.Length == 0) continue;
            try
            {
                var o = JsonNode.Parse(line)!.AsObject();
                if (o["end"] != null)
                {
                    long end = Whole(o["end"]);
                    if (end < -1) throw new FormatException("the end frame is negative");
                    last = Math.Max(last, end);
                    ended = true;
                    continue;
                }
                long f = Whole(o["f"]);
                if (f < 0) throw new FormatException("a frame number is negative");
                double dt = (double)o["dt"]!;
                if (!double.IsFinite(dt) || dt < 0 || dt > MaxFrameSeconds)
                    throw new FormatException($"a frame length of {dt.ToString(CultureInfo.InvariantCulture)} s is out of range");
                var evs = new List<InputEvent>();
                if (o["e"] is { } eNode)
                    foreach (var e in eNode.AsArray())
                        evs.Add(Event(e!.AsArray()));
                frames[f] = (dt, evs.ToArray());
                last = Math.Max(last, f);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NullReferenceException or FormatException or OverflowException or IndexOutOfRangeException)
            {
                throw new FormatException($"line {n} of the recording is broken: {e.Message}");
            }
        }
        if (note == null && !ended) note = $"The recording has no end line; it plays up to frame {Math.Max(last, 0)}, its last line";
        return new InputRecording(header, frames, last, note);
    }

    private static long Whole(JsonNode? n) =>
        n is JsonValue v && v.TryGetValue(out long x) ? x : throw new FormatException("a frame number is not a whole number");

    private static InputEvent Event(JsonArray a)
    {
        if (a.Count != 5) throw new FormatException("an event has not five parts");
        var kind = Enum.Parse<InputEventKind>((string)a[0]!);
        var key = Enum.Parse<KeyCode>((string)a[4]!);
        if (!Enum.IsDefined(kind) || !Enum.IsDefined(key)) throw new FormatException("an event names an unknown kind or key");
        float x = (float)a[1]!, y = (float)a[2]!;
        int button = (int)a[3]!;
        if (kind == InputEventKind.Text)
        {
            if (!(x >= 0x20 && x <= 0x10FFFF && x == MathF.Floor(x)) || x is >= 0xD800 and <= 0xDFFF)
                throw new FormatException("a typed character is not a character");
        }
        else if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 1e6f || Math.Abs(y) > 1e6f)
            throw new FormatException("an event's position is out of range");
        bool pad = kind is InputEventKind.PadDown or InputEventKind.PadUp;
        if (pad ? !Enum.IsDefined((PadButton)button) || button == 0 : button is < 0 or > 7) throw new FormatException("an event's button is out of range");
        return new InputEvent(kind, x, y, button, key);
    }

    /// <summary>
    /// Writes a run as it happens; call <see cref="Close"/> at the end. Every line reaches the file
    /// as it is written, and a quiet stretch still leaves a line a second, so a killed run replays
    /// up to about where it died.
    /// </summary>
    public sealed class Writer : IDisposable
    {
        private readonly StreamWriter _w;
        private readonly System.Diagnostics.Stopwatch _sinceLine = System.Diagnostics.Stopwatch.StartNew();
        private double _lastDt = double.NaN;
        private long _lastFrame = -1;

        /// <summary>Creates the file; an IOException here means the path cannot be written.</summary>
        public Writer(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _w = new StreamWriter(FileWrites.Open(path, FileMode.Create), new UTF8Encoding(false));
        }

        public Writer(string path, JsonObject header) : this(path) => WriteHeader(header);

        public void WriteHeader(JsonObject header)
        {
            header["format"] = FormatName;
            header["formatVersion"] = FormatVersion;
            Line(header.ToJsonString());
        }

        public void Frame(long frame, double dt, List<InputEvent> events)
        {
            _lastFrame = frame;
            if (events.Count == 0 && dt == _lastDt && _sinceLine.ElapsedMilliseconds < 1000) return;
            _lastDt = dt;
            var sb = new StringBuilder();
            sb.Append("{\"f\":").Append(frame.ToString(CultureInfo.InvariantCulture))
              .Append(",\"dt\":").Append(dt.ToString("R", CultureInfo.InvariantCulture));
            if (events.Count > 0)
            {
                sb.Append(",\"e\":[");
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (i > 0) sb.Append(',');
                    sb.Append("[\"").Append(e.Kind).Append("\",")
                      .Append(e.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                      .Append(e.Y.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                      .Append(e.Button.ToString(CultureInfo.InvariantCulture)).Append(",\"").Append(e.Key).Append("\"]");
                }
                sb.Append(']');
            }
            sb.Append('}');
            Line(sb.ToString());
        }

        public void Close() => Line($"{{\"end\":{_lastFrame}}}");

        /// <summary>False once a write failed (a full disk): the run goes on, the recording stops there.</summary>
        public bool Writing { get; private set; } = true;

        private void Line(string text)
        {
            if (!Writing) return;
            try
            {
                _w.Write(text);
                _w.Write('\n');
                _w.Flush();
            }
            catch (IOException e)
            {
                Writing = false;
                Debug.LogError($"The recording stopped at frame {_lastFrame}: {e.Message}");
            }
            _sinceLine.Restart();
        }

        public void Dispose()
        {
            try { _w.Dispose(); }
            catch (IOException) { }
        }
    }
}
