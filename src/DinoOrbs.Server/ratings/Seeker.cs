namespace DinoOrbs.Server;

/// <summary>One player in the rated queue: since when, at what rating, and the room once paired.</summary>
public sealed class Seeker(string playerId, string userName, string rulesVersion, double rating, long sinceMs)
{
    public string PlayerId { get; } = playerId;
    public string UserName { get; } = userName;
    public string RulesVersion { get; } = rulesVersion;
    public double Rating { get; } = rating;
    public long SinceMs { get; } = sinceMs;
    public long LastSeenMs { get; set; } = sinceMs;
    public string? Room { get; set; }
    /// <summary>The room exists: the player may connect to its relay.</summary>
    public bool Ready { get; set; }
    /// <summary>The player has been told of the pairing: seeking again starts afresh.</summary>
    public bool Told { get; set; }
    public bool Host { get; set; }
    public string? OpponentName { get; set; }
    public long PairedMs { get; set; }
}
