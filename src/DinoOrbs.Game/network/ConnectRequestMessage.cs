using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>A client asks the host to take it into the match (type <see cref="Globals.MSG_TYPE_CONNECT_REQUEST"/>).</summary>
public class ConnectRequestMessage : MessageBase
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
