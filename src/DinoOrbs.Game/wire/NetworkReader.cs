/*
 * Walks forward through a byte range and decodes packed integers and length-prefixed strings from
 * it. Each read first asks Need, or compares a length with Remaining, and only then touches the
 * buffer and moves _pos. Values carry no type marks, so a caller must read them in the order they
 * were written. Errors give offsets counted from the start of the range.
 */
using System.Text;

namespace DinoOrbs.Game.Wire;

/// <summary>
/// Reads the payload of a LAN message. The bytes come from another device, so every
/// malformed input ends in a <see cref="NetworkFormatException"/> and nothing is
/// allocated from a length before it is checked against what is left.
/// </summary>
public sealed class NetworkReader
{
    /// <summary>
    /// Throws on invalid bytes; the default decoder would quietly put replacement characters in
    /// their place.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] _buffer;
    private readonly int _end;
    private int _pos;

    /// <summary>
    /// The null-tolerant length lets a null payload reach the other constructor's check and fail
    /// there as an ArgumentNullException.
    /// </summary>
    public NetworkReader(byte[] payload) : this(payload, 0, payload?.Length ?? 0) { }

    /// <summary>Reads <paramref name="count"/> bytes of <paramref name="buffer"/> from <paramref name="offset"/>.</summary>
    public NetworkReader(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // Subtracting avoids the overflow that offset + count could have. With 10 bytes and offset
        // 6, count 4 passes and count 5 throws.
        if (offset < 0 || count < 0 || offset > buffer.Length - count)
            throw new ArgumentOutOfRangeException(nameof(count), "Range lies outside the buffer");
        _buffer = buffer;
        _pos = offset;
        _end = offset + count;
        Start = offset;
    }

    private int Start { get; }

    /// <summary>Bytes read so far.</summary>
    public int Position => _pos - Start;

    /// <summary>Bytes not read yet.</summary>
    public int Remaining => _end - _pos;

    /// <summary>
    /// The lead byte is either the value itself (up to 240) or tells how many bytes follow: one for
    /// 241 to 248, two for 249, three for 250, four for 251.
    /// </summary>
    public uint ReadPackedUInt32()
    {
        int at = Position;
        byte a0 = ReadByte("packed integer");
        if (a0 <= 240) return a0;
        if (a0 <= 248)
        {
            byte a1 = ReadByte("packed integer", at);
            // Covers 240 to 2287; the bytes 242, 5 give 240 + 256 + 5 = 501.
            return 240u + (uint)((a0 - 241) << 8) + a1;
        }
        if (a0 == 249)
        {
            Need(2, "packed integer", at);
            // High byte first, unlike the longer forms: 249, 1, 2 gives 2288 + 256 + 2 = 2546.
            uint v = 2288u + (uint)(_buffer[_pos] << 8) + _buffer[_pos + 1];
            _pos += 2;
            return v;
        }
        if (a0 == 250)
        {
            Need(3, "packed integer", at);
            // Low byte first and no base added: 250, 0, 0, 1 gives 65536.
            uint v = _buffer[_pos] | (uint)_buffer[_pos + 1] << 8 | (uint)_buffer[_pos + 2] << 16;
            _pos += 3;
            return v;
        }
        if (a0 == 251)
        {
            Need(4, "packed integer", at);
            uint v = _buffer[_pos] | (uint)_buffer[_pos + 1] << 8 | (uint)_buffer[_pos + 2] << 16 | (uint)_buffer[_pos + 3] << 24;
            _pos += 4;
            return v;
        }
        throw new NetworkFormatException($"Packed integer at offset {at} has lead byte {a0}; 252 to 255 are not used");
    }

    /// <summary>The packed value's 32 bits taken back as a signed integer.</summary>
    public int ReadInt32() => unchecked((int)ReadPackedUInt32());

    public string ReadString()
    {
        int at = Position;
        Need(2, "string length", at);
        // Two bytes, low one first, counting UTF-8 bytes and not characters.
        int count = _buffer[_pos] | _buffer[_pos + 1] << 8;
        _pos += 2;
        if (count == 0) return string.Empty;
        if (count > NetworkWriter.MaxStringBytes)
            throw new NetworkFormatException($"String at offset {at} claims {count} bytes; at most {NetworkWriter.MaxStringBytes} are allowed");
        // Checked before decoding, so a false length ends in a format error and not in an
        // ArgumentException from GetString.
        if (count > Remaining)
            throw new NetworkFormatException($"String at offset {at} claims {count} bytes but only {Remaining} are left");
        string s;
        try
        {
            s = Utf8.GetString(_buffer, _pos, count);
        }
        catch (DecoderFallbackException e)
        {
            throw new NetworkFormatException($"String at offset {at} is not valid UTF-8", e);
        }
        _pos += count;
        return s;
    }

    /// <summary>
    /// startedAt lets a later byte's error name the offset where the whole value began.
    /// </summary>
    private byte ReadByte(string what, int? startedAt = null)
    {
        Need(1, what, startedAt ?? Position);
        return _buffer[_pos++];
    }

    /// <summary>
    /// Throws without moving _pos, so callers may index the next bytes directly once it returns.
    /// </summary>
    private void Need(int bytes, string what, int startedAt)
    {
        if (Remaining < bytes)
            throw new NetworkFormatException($"Payload ends inside the {what} at offset {startedAt}: {bytes} more byte(s) needed, {Remaining} left");
    }
}
