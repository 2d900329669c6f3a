using DinoOrbs.Game.Wire;

namespace DinoOrbs.Game.Services;

/// <summary>
/// Carries typed LAN messages between a host and its clients. Nothing arrives on its own:
/// the owner calls <see cref="Poll"/> once a frame, and handlers and events run inside it.
/// </summary>
public interface ILanTransport : IDisposable
{
    /// <summary>Where <see cref="StartClient"/> connects: an IP address, optionally with ":port".</summary>
    string networkAddress { get; set; }

    /// <summary>The port used when <see cref="networkAddress"/> names none.</summary>
    int networkPort { get; set; }

    /// <summary>True from <see cref="StartClient"/> until the client stops or its connection ends.</summary>
    bool IsClientActive { get; }

    bool IsClientConnected { get; }

    void StartClient();
    void StopClient();

    /// <summary>Listens for clients; returns the port it listens on.</summary>
    int StartServer();
    void StopServer();

    /// <summary>Client to host. False when there is no connection.</summary>
    bool ClientSend(short msgType, MessageBase msg);

    /// <summary>Host to one client. False when that client is not connected.</summary>
    bool ServerSend(int connectionId, short msgType, MessageBase msg);

    /// <summary>One handler per type; a later registration replaces the earlier one.</summary>
    void RegisterHandler(short msgType, Action<NetMessage> handler);

    event Action? ClientConnected;
    event Action? ClientDisconnected;
    /// <summary>The host turned this client away, and why. <see cref="ClientDisconnected"/> follows.</summary>
    event Action<LanRefusal>? ClientRefused;
    event Action<int>? ServerClientConnected;
    event Action<int>? ServerClientDisconnected;

    /// <summary>Accepts, connects, receives and dispatches whatever is waiting; never blocks.</summary>
    void Poll();
}
