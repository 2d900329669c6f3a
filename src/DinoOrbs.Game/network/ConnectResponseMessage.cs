/*
 * Carries one protocol code from host to joiner; FriendSession answers a connect request with it
 * while greeting, and the joiner then enters the lobby.
 */
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>The host accepts a client (type <see cref="Globals.MSG_TYPE_CONNECT_RESPONSE"/>).</summary>
public class ConnectResponseMessage : MessageBase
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
