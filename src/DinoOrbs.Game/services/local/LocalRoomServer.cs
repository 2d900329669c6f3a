namespace DinoOrbs.Game.Services.Local;

/// <summary>
/// The in-process stand-in for the hosted matchmaking service: the rooms that every
/// <see cref="LocalRoomService"/> of this server sees.
/// </summary>
public sealed class LocalRoomServer
{
    /// <summary>The server that clients made without one share.</summary>
    public static readonly LocalRoomServer Shared = new();

    private readonly object _gate = new();
    private readonly List<Room> _rooms = new();
    private int _nextRoom = 1;

    /// <summary>False makes every connection attempt fail, as when the service is out of reach.</summary>
    public bool online { get; set; } = true;

    /// <summary>Players per room; a LAN match has two.</summary>
    public int maxPlayers { get; set; } = 2;

    public int RoomCount { get { lock (_gate) return _rooms.Count; } }

    /// <summary>An open room of this game version with a free seat, now taken; null when there is none.</summary>
    internal string? TryJoinRandom(string gameVersion)
    {
        lock (_gate)
        {
            var room = _rooms.FirstOrDefault(r => r.GameVersion == gameVersion && r.Players < maxPlayers);
            if (room == null) return null;
            room.Players++;
            return room.Name;
        }
    }

    /// <summary>Creates and enters a room; null when the name is taken.</summary>
    internal string? Create(string? name, string gameVersion)
    {
        lock (_gate)
        {
            name ??= $"room-{_nextRoom++}";
            if (_rooms.Any(r => r.Name == name)) return null;
            _rooms.Add(new Room(name, gameVersion) { Players = 1 });
            return name;
        }
    }

    internal void Leave(string name)
    {
        lock (_gate)
        {
            var room = _rooms.FirstOrDefault(r => r.Name == name);
            if (room == null) return;
            if (--room.Players <= 0) _rooms.Remove(room);
        }
    }

    private sealed class Room(string name, string gameVersion)
    {
        public string Name { get; } = name;
        public string GameVersion { get; } = gameVersion;
        public int Players { get; set; }
    }
}
