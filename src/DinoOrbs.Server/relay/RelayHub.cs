using System.Collections.Concurrent;

namespace DinoOrbs.Server;

/// <summary>
/// The rooms whose players are connected to this instance's relay. Both players of a room must
/// reach the same instance (a load balancer keeps a room's path on one).
/// </summary>
public sealed class RelayHub
{
    private readonly ConcurrentDictionary<string, RelayRoom> _rooms = new();

    public RelayRoom Room(string name) => _rooms.GetOrAdd(name, n => new RelayRoom(n));

    /// <summary>Drops a room once nobody is in it.</summary>
    public void Release(RelayRoom room)
    {
        if (room.IsEmpty) _rooms.TryRemove(new KeyValuePair<string, RelayRoom>(room.Name, room));
    }

    public int Count => _rooms.Count;
}
