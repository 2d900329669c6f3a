using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// How a typed message travels on a stream: payload size (16 bits), message type
/// (16 bits), both low byte first, then the payload.
/// </summary>
public static class MessageFrame
{
    public const int HeaderSize = 4;
    public const int MaxPayload = ushort.MaxValue;

    /// <summary>A message serialised into one frame of its type.</summary>
    public static byte[] Build(short msgType, MessageBase msg)
    {
        var w = new NetworkWriter();
        msg.Serialize(w);
        return Build(msgType, w.ToArray());
    }

    public static byte[] Build(short msgType, byte[] payload)
    {
        if (payload.Length > MaxPayload)
            throw new ArgumentException($"Message payload of {payload.Length} bytes is over the {MaxPayload}-byte frame limit");
        var frame = new byte[HeaderSize + payload.Length];
        frame[0] = (byte)(payload.Length & 0xFF);
        frame[1] = (byte)(payload.Length >> 8);
        frame[2] = (byte)(msgType & 0xFF);
        frame[3] = (byte)((msgType >> 8) & 0xFF);
        payload.CopyTo(frame, HeaderSize);
        return frame;
    }
}
