using DinoOrbs.Engine;

namespace DinoOrbs.Game.Services;

/// <summary>
/// Scene component of the room service client: receives the service's events through its
/// overridable handlers, and lets the service deliver them once a frame.
/// </summary>
public abstract class RoomServiceBehaviour : Component, IUpdatable
{
    private IRoomService? _service;

    /// <summary>The client in use; the online service's when one is configured, else the in-process stand-in, unless another is set before the first frame.</summary>
    public IRoomService service
    {
        get => _service ??= Attach(GameServices.NewRoomClient());
        set
        {
            if (_service != null) Detach(_service);
            _service = Attach(value);
        }
    }

    public virtual void OnJoinedLobby() { }
    public virtual void OnJoinRandomFailed(short returnCode, string message) { }
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnDisconnected() { }

    public void Update() => service.Service();

    protected override void OnDestroy()
    {
        if (_service != null) Detach(_service);
    }

    private IRoomService Attach(IRoomService s)
    {
        s.JoinedLobby += OnJoinedLobby;
        s.JoinRandomFailed += OnJoinRandomFailed;
        s.CreatedRoom += OnCreatedRoom;
        s.CreateRoomFailed += OnCreateRoomFailed;
        s.JoinedRoom += OnJoinedRoom;
        s.Disconnected += OnDisconnected;
        return s;
    }

    private void Detach(IRoomService s)
    {
        s.JoinedLobby -= OnJoinedLobby;
        s.JoinRandomFailed -= OnJoinRandomFailed;
        s.CreatedRoom -= OnCreatedRoom;
        s.CreateRoomFailed -= OnCreateRoomFailed;
        s.JoinedRoom -= OnJoinedRoom;
        s.Disconnected -= OnDisconnected;
    }
}
