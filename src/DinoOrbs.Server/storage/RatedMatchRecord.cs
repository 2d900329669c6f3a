namespace DinoOrbs.Server;

/// <summary>One rated match as kept: <see cref="Result"/> is the host's word (1 the host won, 0 it lost, 2 a draw).</summary>
public sealed record RatedMatchRecord(string Id, string HostId, string HostName, string GuestId, string GuestName, int Result, string How, int Turns,
    long StartedMs, long EndedMs, double HostBefore, double HostAfter, double GuestBefore, double GuestAfter);
