namespace DinoOrbs.Online;

/// <summary>
/// Reads the few fields the service needs from a game frame passing the relay (size and type in
/// the head, then the payload's packed integers), by the game's own wire rules. It never changes
/// a frame: the relay passes frames on as they came.
/// </summary>
public static class LanFrame
{
    public const int HeadSize = 4;
    public const short DisconnectRequest = 1103;
    public const short EndTurn = 1106;
    public const short PlayContent = 1107;
    public const short EndGame = 1108;

    /// <summary>The frame's message type; null when it is shorter than its head.</summary>
    public static short? Type(ReadOnlySpan<byte> frame) => frame.Length < HeadSize ? null : (short)(frame[2] | frame[3] << 8);

    /// <summary>The <paramref name="index"/>-th integer field of the payload (0 is the protocol code); null when the payload ends first.</summary>
    public static int? Field(ReadOnlySpan<byte> frame, int index)
    {
        if (frame.Length < HeadSize) return null;
        var payload = frame[HeadSize..];
        int pos = 0;
        for (int i = 0; ; i++)
        {
            if (ReadPacked(payload, ref pos) is not uint u) return null;
            if (i == index) return unchecked((int)u);
        }
    }

    /// <summary>One packed unsigned 32-bit integer at <paramref name="pos"/>, which moves past it; null when it does not fit.</summary>
    public static uint? ReadPacked(ReadOnlySpan<byte> b, ref int pos)
    {
        if (pos >= b.Length) return null;
        byte a0 = b[pos];
        int need = a0 <= 240 ? 0 : a0 <= 248 ? 1 : a0 == 249 ? 2 : a0 == 250 ? 3 : a0 == 251 ? 4 : -1;
        if (need < 0 || pos + 1 + need > b.Length) return null;
        var r = b.Slice(pos + 1, need);
        pos += 1 + need;
        return need switch
        {
            0 => a0,
            1 => 240u + (uint)((a0 - 241) << 8) + r[0],
            2 => 2288u + (uint)(r[0] << 8) + r[1],
            3 => r[0] | (uint)r[1] << 8 | (uint)r[2] << 16,
            _ => r[0] | (uint)r[1] << 8 | (uint)r[2] << 16 | (uint)r[3] << 24,
        };
    }
}
