using System.Text;

namespace DinoOrbs.Game.Wire;

/// <summary>Builds the payload of a LAN message: packed unsigned integers and length-prefixed UTF-8 strings.</summary>
public sealed class NetworkWriter
{
    /// <summary>A string's UTF-8 form must stay below this many bytes (its length travels as 16 bits, top bit kept clear).</summary>
    public const int MaxStringBytes = 32767;

    // Refuses unpaired surrogates instead of silently turning them into U+FFFD.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _buffer = new byte[64];
    private int _length;

    /// <summary>Bytes written so far.</summary>
    public int Position => _length;

    public void WritePackedUInt32(uint value)
    {
        if (value <= 240)
        {
            WriteByte((byte)value);
        }
        else if (value <= 2287)
        {
            uint v = value - 240;
            WriteByte((byte)((v >> 8) + 241));
            WriteByte((byte)(v & 0xFF));
        }
        else if (value <= 67823)
        {
            uint v = value - 2288;
            WriteByte(249);
            WriteByte((byte)(v >> 8));
            WriteByte((byte)(v & 0xFF));
        }
        else if (value <= 16777215)
        {
            WriteByte(250);
            WriteByte((byte)(value & 0xFF));
            WriteByte((byte)((value >> 8) & 0xFF));
            WriteByte((byte)((value >> 16) & 0xFF));
        }
        else
        {
            WriteByte(251);
            WriteByte((byte)(value & 0xFF));
            WriteByte((byte)((value >> 8) & 0xFF));
            WriteByte((byte)((value >> 16) & 0xFF));
            WriteByte((byte)(value >> 24));
        }
    }

    /// <summary>An integer goes out as its 32 bits read unsigned, so negatives take the five-byte form.</summary>
    public void Write(int value) => WritePackedUInt32(unchecked((uint)value));

    /// <summary>Length in bytes (16 bits, low byte first), then the UTF-8 bytes. Null goes out as empty.</summary>
    public void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteByte(0);
            WriteByte(0);
            return;
        }

        // More UTF-16 units than this can never fit, whatever they hold.
        if (value.Length > MaxStringBytes) throw new ArgumentException("Serialize(string) too long: " + value.Length);
        int count;
        try
        {
            count = Utf8.GetByteCount(value);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Serialize(string) holds an unpaired surrogate: " + value.Length);
        }
        if (count > MaxStringBytes) throw new ArgumentException("Serialize(string) too long: " + value.Length);

        WriteByte((byte)(count & 0xFF));
        WriteByte((byte)(count >> 8));
        EnsureRoom(count);
        _length += Utf8.GetBytes(value, 0, value.Length, _buffer, _length);
    }

    /// <summary>A copy of the payload written so far.</summary>
    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    private void WriteByte(byte b)
    {
        EnsureRoom(1);
        _buffer[_length++] = b;
    }

    private void EnsureRoom(int extra)
    {
        int needed = _length + extra;
        if (needed <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(needed, _buffer.Length * 2));
    }
}
