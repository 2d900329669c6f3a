/*
 * Carries one action as six integers in a fixed order, a layout PlayContentAckMessage inherits, so
 * changing it here changes the acknowledgement too.
 */
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>One action of the sender's turn (type <see cref="Globals.MSG_TYPE_PLAY_CONTENT"/>).</summary>
public class PlayContentMessage : MessageBase
{
    public int magicCode;
    public int method;
    public int fromDinoIndex;
    public int toDinoIndex;
    public int methodPoint;
    public int methodType;

    /// <summary>
    /// Values are matched to fields by position alone, so the reads must follow the order in
    /// Serialize; as all six are ints, swapping two would silently fill the wrong fields.
    /// </summary>
    public override void Deserialize(NetworkReader reader)
    {
        // Fields change only once the whole payload has been read.
        int magicCodeRead = reader.ReadInt32();
        int methodRead = reader.ReadInt32();
        int fromDinoIndexRead = reader.ReadInt32();
        int toDinoIndexRead = reader.ReadInt32();
        int methodPointRead = reader.ReadInt32();
        int methodTypeRead = reader.ReadInt32();
        magicCode = magicCodeRead;
        method = methodRead;
        fromDinoIndex = fromDinoIndexRead;
        toDinoIndex = toDinoIndexRead;
        methodPoint = methodPointRead;
        methodType = methodTypeRead;
    }

    /// <summary>
    /// A new field needs the same position here and in Deserialize: toDinoIndex, for example, is
    /// fourth in both.
    /// </summary>
    public override void Serialize(NetworkWriter writer)
    {
        writer.Write(magicCode);
        writer.Write(method);
        writer.Write(fromDinoIndex);
        writer.Write(toDinoIndex);
        writer.Write(methodPoint);
        writer.Write(methodType);
    }
}
