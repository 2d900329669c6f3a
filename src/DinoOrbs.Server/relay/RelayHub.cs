using System.Collections.Concurrent;

namespace DinoOrbs.Server;

/// <summary>
/// The rooms whose players are connected to this instance's relay. Both players of a room must
/// reach the same instance (a load balancer keeps a room's path on one).
/// </summary>
public sealed class RelayHub
{
    /// <summary>Relay sockets one player may hold at once: rooms left behind must not pile up sockets.</summary>
    public const int MaxSocketsPerPlayer = 2;

    private readonly ConcurrentDictionary<string, RelayRoom> _rooms = new();
    private readonly Dictionary<string, int> _sockets = new();

    /// <summary>Counts a socket of the player; false when they hold the most already.</summary>
    public bool TryOpen(string playerId)
    {
        lock (_sockets)
        {
            int n = _sockets.GetValueOrDefault(playerId);
            if (n >= MaxSocketsPerPlayer) return false;
            _sockets[playerId] = n + 1;
            return true;
        }
    }

    public void Closed(string playerId)
    {
        lock (_sockets)
        {
            if (_sockets.GetValueOrDefault(playerId) <= 1) _sockets.Remove(playerId);
            else _sockets[playerId]--;
        }
    }

    public RelayRoom Room(string name) => _rooms.GetOrAdd(name, n => new RelayRoom(n));

    /// <summary>Drops a room once nobody is in it.</summary>
    public void Release(RelayRoom room)
    {
        if (room.IsEmpty) _rooms.TryRemove(new KeyValuePair<string, RelayRoom>(room.Name, room));
    }

    public int Count => _rooms.Count;
}
