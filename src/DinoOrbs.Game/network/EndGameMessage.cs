using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>The match is over (type <see cref="Globals.MSG_TYPE_END_GAME"/>).</summary>
public class EndGameMessage : MessageBase
{
    public int magicCode;
    public int serverWinFlag;

    public override void Deserialize(NetworkReader reader)
    {
        // Fields change only once the whole payload has been read.
        int magicCodeRead = reader.ReadInt32();
        int serverWinFlagRead = reader.ReadInt32();
        magicCode = magicCodeRead;
        serverWinFlag = serverWinFlagRead;
    }

    public override void Serialize(NetworkWriter writer)
    {
        writer.Write(magicCode);
        writer.Write(serverWinFlag);
    }
}
