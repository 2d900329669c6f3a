namespace DinoOrbs.Server;

/// <summary>
/// The rooms whose players are connected to this instance's relay. Both players of a room must
/// reach the same instance (a load balancer keeps a room's path on one). Sockets are capped per
/// player, per client address and overall: past a cap a socket is refused, the rest go on.
/// </summary>
public sealed class RelayHub(ServerOptions o)
{
    /// <summary>Relay sockets one player may hold at once: rooms left behind must not pile up sockets.</summary>
    public const int MaxSocketsPerPlayer = 2;

    private readonly Dictionary<string, RelayRoom> _rooms = new();
    private readonly Dictionary<string, int> _sockets = new();
    private readonly AddressCounter _addresses = new(o.MaxRelaySocketsPerAddress);
    private int _total;

    /// <summary>Counts a socket of the player from that address, or says which cap it meets.</summary>
    public RelayOpen TryOpen(string playerId, string address)
    {
        lock (_sockets)
        {
            if (_total >= o.MaxRelaySockets) return RelayOpen.Full;
            int n = _sockets.GetValueOrDefault(playerId);
            if (n >= MaxSocketsPerPlayer) return RelayOpen.PlayerFull;
            if (!_addresses.TryEnter(address)) return RelayOpen.AddressFull;
            _sockets[playerId] = n + 1;
            _total++;
            return RelayOpen.Opened;
        }
    }

    public void Closed(string playerId, string address)
    {
        lock (_sockets)
        {
            if (_sockets.GetValueOrDefault(playerId) <= 1) _sockets.Remove(playerId);
            else _sockets[playerId]--;
            _addresses.Exit(address);
            _total--;
        }
    }

    public int Sockets { get { lock (_sockets) return _total; } }

    /// <summary>
    /// Seats <paramref name="peer"/> in the room of that name, made if need be; false when the seat
    /// is taken. Under the same lock as <see cref="Leave"/>: a player coming straight back must
    /// never sit in a room that the one leaving is just taking away.
    /// </summary>
    public bool TrySit(string name, int seat, RelayPeer peer, out RelayRoom room, out RelayPeer? other)
    {
        lock (_rooms)
        {
            if (!_rooms.TryGetValue(name, out var found)) _rooms[name] = found = new RelayRoom(name);
            room = found;
            bool sat = found.TrySit(seat, peer, out other);
            if (!sat && found.IsEmpty) _rooms.Remove(name);
            return sat;
        }
    }

    /// <summary>Takes <paramref name="peer"/> out of its seat, drops the room once nobody is in it; who is left.</summary>
    public RelayPeer? Leave(RelayRoom room, int seat, RelayPeer peer)
    {
        lock (_rooms)
        {
            var left = room.Leave(seat, peer);
            if (room.IsEmpty && _rooms.TryGetValue(room.Name, out var current) && ReferenceEquals(current, room)) _rooms.Remove(room.Name);
            return left;
        }
    }

    public IReadOnlyList<RelayRoom> Rooms() { lock (_rooms) return _rooms.Values.ToList(); }

    /// <summary>Ends every socket of the player: they left their rooms.</summary>
    public void EndPlayer(string playerId, string why)
    {
        foreach (var room in Rooms())
            for (int seat = 0; seat < 2; seat++)
                if (room.At(seat) is { } p && p.PlayerId == playerId) p.End(why);
    }

    public int Count { get { lock (_rooms) return _rooms.Count; } }
}
