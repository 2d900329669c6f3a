using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Network;

/// <summary>Puts this device into a room of the matchmaking service and shows how far it got.</summary>
public class RoomMatchManager : RoomServiceBehaviour, IGuiDrawable
{
    public const string GameVersion = "0.1";

    private static readonly Rect LabelRect = new(10, 10, 600, 28);

    protected override void Start()
    {
        service.ConnectUsingSettings(GameVersion);
    }

    public override void OnJoinedLobby()
    {
        service.JoinRandomRoom();
    }

    public override void OnJoinRandomFailed(short returnCode, string message)
    {
        Debug.Log("Can't join random room!");
        service.CreateRoom(null);
    }

    public void OnGUI()
    {
        GUI.Label(LabelRect, service.connectionStateDetailed.ToString());
    }
}
