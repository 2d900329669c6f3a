using System.Text;

namespace DinoOrbs.Engine;

/// <summary>
/// Reads UTF-8 lines from a stream with a bound on each line, and tells a whole line (ended by a
/// newline) from a last line cut short, as a writer killed mid-write leaves it.
/// </summary>
public sealed class BoundedLineReader : IDisposable
{
    private readonly Stream _s;
    private readonly int _maxLine;
    private readonly byte[] _buf = new byte[64 * 1024];
    private int _pos, _len;
    private readonly MemoryStream _line = new();

    public int LineNumber { get; private set; }

    public BoundedLineReader(Stream s, int maxLineBytes)
    {
        _s = s;
        _maxLine = maxLineBytes;
    }

    /// <summary>The next line without its newline; null at the end. <paramref name="whole"/> is false for a last line with no newline.</summary>
    public string? ReadLine(out bool whole)
    {
        _line.SetLength(0);
        whole = false;
        while (true)
        {
            if (_pos == _len)
            {
                _len = _s.Read(_buf, 0, _buf.Length);
                _pos = 0;
                if (_len == 0)
                {
                    if (_line.Length == 0) return null;
                    LineNumber++;
                    return Text();
                }
            }
            int nl = Array.IndexOf(_buf, (byte)'\n', _pos, _len - _pos);
            int end = nl < 0 ? _len : nl;
            if (_line.Length + (end - _pos) > _maxLine)
                throw new FormatException($"line {LineNumber + 1} is longer than {_maxLine / 1024} KB");
            _line.Write(_buf, _pos, end - _pos);
            _pos = nl < 0 ? _len : nl + 1;
            if (nl >= 0)
            {
                whole = true;
                LineNumber++;
                return Text();
            }
        }
    }

    private string Text()
    {
        var span = _line.GetBuffer().AsSpan(0, (int)_line.Length);
        if (span.Length > 0 && span[^1] == '\r') span = span[..^1];
        return Encoding.UTF8.GetString(span);
    }

    public void Dispose() => _s.Dispose();
}
