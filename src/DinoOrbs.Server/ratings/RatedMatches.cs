namespace DinoOrbs.Server;

/// <summary>
/// The rated rooms this instance's relay serves, and the results they settle, written with both
/// players' new Glicko-2 ratings. Both players of a room reach the same instance, as for any room.
/// </summary>
public sealed class RatedMatches(IRatingStore store, TimeProvider time, ILogger<RatedMatches> log)
{
    /// <summary>How long a player whose connection dropped mid-match has to come back before it is their loss.</summary>
    public static readonly TimeSpan DropGrace = TimeSpan.FromSeconds(60);
    /// <summary>A paired room nobody is connected to is forgotten this long after it was paired.</summary>
    private static readonly TimeSpan Unused = TimeSpan.FromHours(1);

    private const int WriteTries = 3;
    private readonly Dictionary<string, RatedMatch> _rooms = new();
    private readonly object _writing = new();
    private Task _writes = Task.CompletedTask;

    public void Register(string room, string hostId, string guestId)
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_rooms)
        {
            foreach (var (name, m) in _rooms.Where(r => r.Value.Idle && now - r.Value.PairedMs > Unused.TotalMilliseconds).ToList()) _rooms.Remove(name);
            _rooms[room] = new RatedMatch(room, hostId, guestId, now, time, DropGrace, Settled);
        }
    }

    public RatedMatch? Find(string room) { lock (_rooms) return _rooms.GetValueOrDefault(room); }

    public int Count { get { lock (_rooms) return _rooms.Count; } }

    /// <summary>
    /// A socket left the room. The room stays rated while it may be used: a player coming back
    /// between two matches plays rated again; idle rooms go when new pairs are made.
    /// </summary>
    public void Left(RatedMatch m, int seat) => m.Left(seat);

    /// <summary>Completes once every result settled so far is in the store (tests).</summary>
    public Task WrittenAsync() { lock (_writing) return _writes; }

    private void Settled(RatedMatch m, RatedOutcome? outcome, string how)
    {
        if (outcome == null)
        {
            log.LogWarning("Rated room {Room}: no result: {Why}", m.Room, how);
            return;
        }
        double hostScore = outcome.Result switch { 1 => 1, 0 => 0, _ => 0.5 };
        // One write after another: results of one room reach the ratings in the order they came.
        lock (_writing)
            _writes = _writes.ContinueWith(async _ =>
            {
                // A database that is briefly away gets a few tries: the match's id keeps a result from counting twice.
                for (int attempt = 1; ; attempt++)
                {
                    try
                    {
                        var kept = await store.RecordRatedMatchAsync(outcome, (h, g) => Glicko2.Match(h, g, hostScore));
                        if (kept != null)
                            log.LogInformation("Rated room {Room}: {How}, host word {Result}, {Turns} turns; ratings {HostBefore:0} -> {HostAfter:0} and {GuestBefore:0} -> {GuestAfter:0}",
                                m.Room, how, outcome.Result, outcome.Turns, kept.HostBefore, kept.HostAfter, kept.GuestBefore, kept.GuestAfter);
                        return;
                    }
                    catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
                    {
                        if (attempt >= WriteTries)
                        {
                            log.LogError("Rated room {Room}: the result could not be kept after {Tries} tries: {Why}", m.Room, attempt, e.Message);
                            return;
                        }
                        await Task.Delay(TimeSpan.FromSeconds(attempt));
                    }
                }
            }, TaskScheduler.Default).Unwrap();
    }
}
