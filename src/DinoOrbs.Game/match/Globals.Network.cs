using DinoOrbs.Engine;

namespace DinoOrbs.Game.Match;

// Process-wide values of a two-device match over the local network. The match
// against the computer never reads them.
public static partial class Globals
{
    public static bool g_ServerFlag = false;
    public static bool g_MultiMode = false;
    public static PlayStateEnum g_PlayState = PlayStateEnum.PLAY_NONE;
    public static PlayModeEnum g_playMode = PlayModeEnum.NONE_MODE;
    public static bool g_NetworkConnectedFlag = false;
    /// <summary>Set by the first discovery broadcast heard; nothing clears it again.</summary>
    public static bool g_ReceivedBroadCastMsgFlag = false;
    public static bool g_waitPlayerInfoMsgFlag = false;
    public static bool g_regHandlerFlag = false;
    public static bool g_matchJoinFlag = false;
    public static int g_connClientId = 0;
    public static int g_heartBeatCounter = 0;

    /// <summary>Protocol code every LAN message starts with ("DORB" in ASCII); both devices must agree.</summary>
    public const int MAGIC_CODE = 0x444F5242;

    // LAN message types, carried as the transport's 16-bit message type.
    public const short MSG_TYPE_CONNECT_REQUEST = 1101;
    public const short MSG_TYPE_CONNECT_RESPONSE = 1102;
    public const short MSG_TYPE_DISCONNECT_REQUEST = 1103;
    public const short MSG_TYPE_PLAYER_INFO = 1104;
    public const short MSG_TYPE_START_TURN = 1105;
    public const short MSG_TYPE_END_TURN = 1106;
    public const short MSG_TYPE_PLAY_CONTENT = 1107;
    public const short MSG_TYPE_END_GAME = 1108;
    public const short MSG_TYPE_HEARTBEAT = 1109;
    public const short MSG_TYPE_PLAY_CONT_ACK = 1110;

    public static int MAX_TURN_COUNT = 30;
    public static int MAX_ATTACK_TIME_COUNT = 150;
    public static int MAX_CONNECT_TIMER_COUNT = 1800;
    public static int START_MANA_COUNT = 1;
    public static int INC_MANA_COUNT = 2;
    public static int GAME_END_PLAYER_COUNT = 0;
    public static int CARD_INFO_FIELDS_COUNT = 5;
    public static int SERVER_DINO_START_POS = 1;
    public static int CLIENT_DINO_START_POS = 9;

    public static string serverPlayerName = "";
    public static string clientPlayerName = "";

    public static bool myTurnFlag = false;
    public static int myTurnCounter = 0;
    public static bool serverPlayFirstFlag = false;

    public static int lastDinoIndex = 0;
    public static int lastDinoClass = 0;

    public static GameObject? FromDinoObject;
    public static GameObject? ToDinoObject;

    /// <summary>Starts (true) or ends (false) the local side's turn of a two-device match.</summary>
    public static void changeMyTurn(bool flag)
    {
        if (flag)
        {
            myTurnFlag = true;
            myTurnCounter = MAX_TURN_COUNT;
        }
        else
        {
            myTurnCounter = 0;
            myTurnFlag = false;
        }
    }
}
