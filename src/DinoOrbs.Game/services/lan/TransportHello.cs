using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>
/// The transport's own first frame, sent by both ends before any game message: which rules
/// each end plays by, or why the other end is turned away. It travels as frame type 0, which
/// no game message uses.
/// </summary>
public static class TransportHello
{
    public const short FrameType = 0;

    // "DOTP": tells our hello from anything else that lands on the port.
    private const int Marker = 0x444F5450;

    /// <param name="refusal">Empty for a greeting; otherwise the reason the peer is refused.</param>
    public static byte[] Build(int rulesVersion, string refusal = "")
    {
        var w = new NetworkWriter();
        w.Write(Marker);
        w.Write(rulesVersion);
        w.Write(refusal);
        return MessageFrame.Build(FrameType, w.ToArray());
    }

    public static bool TryRead(byte[] payload, out int rulesVersion, out string refusal)
    {
        rulesVersion = 0;
        refusal = "";
        try
        {
            var r = new NetworkReader(payload);
            if (r.ReadInt32() != Marker) return false;
            rulesVersion = r.ReadInt32();
            refusal = r.ReadString();
            return true;
        }
        catch (NetworkFormatException)
        {
            return false;
        }
    }
}
