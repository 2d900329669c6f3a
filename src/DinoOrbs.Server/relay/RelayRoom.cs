namespace DinoOrbs.Server;

/// <summary>The two seats of one room on the relay: the host's and the guest's.</summary>
public sealed class RelayRoom(string name)
{
    private readonly object _gate = new();
    private readonly RelayPeer?[] _seats = new RelayPeer?[2];

    public string Name { get; } = name;

    public bool IsEmpty { get { lock (_gate) return _seats[0] == null && _seats[1] == null; } }

    /// <summary>Takes the seat; false when someone holds it already. Returns the other seat's peer.</summary>
    public bool TrySit(int seat, RelayPeer peer, out RelayPeer? other)
    {
        lock (_gate)
        {
            other = _seats[1 - seat];
            if (_seats[seat] != null) return false;
            _seats[seat] = peer;
            return true;
        }
    }

    public RelayPeer? Other(int seat) { lock (_gate) return _seats[1 - seat]; }
    public RelayPeer? At(int seat) { lock (_gate) return _seats[seat]; }

    /// <summary>Frees the seat; returns whoever is left in the other one.</summary>
    public RelayPeer? Leave(int seat, RelayPeer peer)
    {
        lock (_gate)
        {
            if (_seats[seat] == peer) _seats[seat] = null;
            return _seats[1 - seat];
        }
    }
}
