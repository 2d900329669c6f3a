using DinoOrbs.Game.Match;
using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Network;

/// <summary>The ten LAN message types and the class each one travels as.</summary>
public static class LanMessageTypes
{
    public static readonly IReadOnlyList<(short Type, Func<MessageBase> Create)> All = new (short, Func<MessageBase>)[]
    {
        (Globals.MSG_TYPE_CONNECT_REQUEST, () => new ConnectRequestMessage()),
        (Globals.MSG_TYPE_CONNECT_RESPONSE, () => new ConnectResponseMessage()),
        (Globals.MSG_TYPE_DISCONNECT_REQUEST, () => new DisConnectRequestMessage()),
        (Globals.MSG_TYPE_PLAYER_INFO, () => new PlayerInfoMessage()),
        (Globals.MSG_TYPE_START_TURN, () => new StartTurnMessage()),
        (Globals.MSG_TYPE_END_TURN, () => new EndTurnMessage()),
        (Globals.MSG_TYPE_PLAY_CONTENT, () => new PlayContentMessage()),
        (Globals.MSG_TYPE_END_GAME, () => new EndGameMessage()),
        (Globals.MSG_TYPE_HEARTBEAT, () => new HeartBeatMessage()),
        (Globals.MSG_TYPE_PLAY_CONT_ACK, () => new PlayContentAckMessage()),
    };

    /// <summary>A fresh, empty message of the given type; null for a type this game does not know.</summary>
    public static MessageBase? Create(short type)
    {
        foreach (var (t, create) in All)
            if (t == type) return create();
        return null;
    }
}
