using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>Keeps the connection known to be alive (type <see cref="Globals.MSG_TYPE_HEARTBEAT"/>).</summary>
public class HeartBeatMessage : MessageBase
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
