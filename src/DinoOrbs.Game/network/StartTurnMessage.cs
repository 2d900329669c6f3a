/*
 * Carries one Int32 across the wire; Serialize and Deserialize must keep the same single-field
 * layout, or sender and receiver would disagree.
 */
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>The receiver's turn begins (type <see cref="Globals.MSG_TYPE_START_TURN"/>).</summary>
public class StartTurnMessage : MessageBase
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
