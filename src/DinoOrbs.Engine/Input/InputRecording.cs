using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DinoOrbs.Engine;

/// <summary>
/// A run as a file: a header line (seed, settings and the starting data files) and one line per
/// frame that had input or a frame length other than the last one. Played back, it gives the
/// same run. Lines are JSON.
/// </summary>
public sealed class InputRecording
{
    public JsonObject Header { get; }
    private readonly Dictionary<long, (double dt, InputEvent[] events)> _frames = new();
    private readonly long _lastFrame;

    private InputRecording(JsonObject header, Dictionary<long, (double, InputEvent[])> frames, long lastFrame)
    {
        Header = header;
        _frames = frames;
        _lastFrame = lastFrame;
    }

    public long FrameCount => _lastFrame + 1;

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

    public static InputRecording Load(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        string? first = reader.ReadLine() ?? throw new FormatException("the recording is empty");
        var header = JsonNode.Parse(first) as JsonObject ?? throw new FormatException("the first line is not a header");
        if ((string?)header["format"] != "dino-orbs-recording") throw new FormatException("not a Dino Orbs recording");
        var frames = new Dictionary<long, (double, InputEvent[])>();
        long last = -1;
        string? line;
        int n = 1;
        while ((line = reader.ReadLine()) != null)
        {
            n++;
            if (line.Length == 0) continue;
            try
            {
                var o = JsonNode.Parse(line)!.AsObject();
                if (o["end"] != null) { last = (long)o["end"]!; continue; }
                long f = (long)o["f"]!;
                double dt = (double)o["dt"]!;
                var evs = new List<InputEvent>();
                if (o["e"] is JsonArray arr)
                    foreach (var e in arr)
                    {
                        var a = e!.AsArray();
                        evs.Add(new InputEvent(Enum.Parse<InputEventKind>((string)a[0]!), (float)a[1]!, (float)a[2]!, (int)a[3]!, Enum.Parse<KeyCode>((string)a[4]!)));
                    }
                frames[f] = (dt, evs.ToArray());
                last = Math.Max(last, f);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or NullReferenceException or FormatException)
            {
                throw new FormatException($"line {n} of the recording is broken: {e.Message}");
            }
        }
        return new InputRecording(header, frames, last);
    }

    /// <summary>Writes a run as it happens; call <see cref="Close"/> at the end.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly StreamWriter _w;
        private double _lastDt = double.NaN;
        private long _lastFrame = -1;

        public Writer(string path, JsonObject header)
        {
            header["format"] = "dino-orbs-recording";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _w = new StreamWriter(path, false, new UTF8Encoding(false));
            _w.WriteLine(header.ToJsonString());
        }

        public void Frame(long frame, double dt, List<InputEvent> events)
        {
            _lastFrame = frame;
            if (events.Count == 0 && dt == _lastDt) return;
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
            _w.WriteLine(sb.ToString());
        }

        public void Close()
        {
            _w.WriteLine($"{{\"end\":{_lastFrame}}}");
            _w.Flush();
        }

        public void Dispose() => _w.Dispose();
    }
}
