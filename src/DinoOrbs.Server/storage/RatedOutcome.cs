namespace DinoOrbs.Server;

/// <summary>A rated match to keep: who played it, the host's word (1, 0 or 2), how it ended and its turns.</summary>
public sealed record RatedOutcome(string Id, string HostId, string GuestId, int Result, string How, int Turns, long StartedMs, long EndedMs);
