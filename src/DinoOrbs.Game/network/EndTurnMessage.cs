/*
 * Carries one protocol code; FriendSession hands it to the running match, or queues it when it
 * arrives in the lobby before the match.
 */
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>The sender's turn is over (type <see cref="Globals.MSG_TYPE_END_TURN"/>).</summary>
public class EndTurnMessage : MessageBase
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
