using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>Who plays on the sending device (type <see cref="Globals.MSG_TYPE_PLAYER_INFO"/>).</summary>
public class PlayerInfoMessage : MessageBase
{
    public int magicCode;
    public string playerName = "";
    public int secondGoMana;

    public override void Deserialize(NetworkReader reader)
    {
        // Fields change only once the whole payload has been read.
        int magicCodeRead = reader.ReadInt32();
        string playerNameRead = reader.ReadString();
        int secondGoManaRead = reader.ReadInt32();
        magicCode = magicCodeRead;
        playerName = playerNameRead;
        secondGoMana = secondGoManaRead;
    }

    public override void Serialize(NetworkWriter writer)
    {
        writer.Write(magicCode);
        writer.Write(playerName);
        writer.Write(secondGoMana);
    }
}
