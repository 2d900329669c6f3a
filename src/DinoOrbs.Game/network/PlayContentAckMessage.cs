namespace DinoOrbs.Game.Network;

/// <summary>Confirms an action, echoing its fields with the same layout (type <see cref="Globals.MSG_TYPE_PLAY_CONT_ACK"/>).</summary>
public sealed class PlayContentAckMessage : PlayContentMessage
{
}
