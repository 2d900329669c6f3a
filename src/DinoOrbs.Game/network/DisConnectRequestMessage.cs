/*
 * Carries one protocol code; a receiver still in the playing phase finishes the match as its own
 * win, otherwise it closes the session.
 */
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>One side leaves the match (type <see cref="Globals.MSG_TYPE_DISCONNECT_REQUEST"/>).</summary>
public class DisConnectRequestMessage : MessageBase
{
    public int magicCode;

    public override void Deserialize(NetworkReader reader)
    {
        magicCode = reader.ReadInt32();
    }

    public override void Serialize(NetworkWriter writer)
    {
        writer.Write(magicCode);
    }
}
