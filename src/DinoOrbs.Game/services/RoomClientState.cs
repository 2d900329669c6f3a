namespace DinoOrbs.Game.Services;

/// <summary>Detailed connection state of the room service client; the names are shown on screen.</summary>
public enum RoomClientState
{
    PeerCreated = 0,
    ConnectingToMasterserver = 1,
    ConnectedToMaster = 2,
    JoiningLobby = 3,
    JoinedLobby = 4,
    Joining = 5,
    Joined = 6,
    Leaving = 7,
    Disconnected = 8,
}
