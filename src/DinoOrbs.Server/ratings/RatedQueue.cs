using System.Security.Cryptography;

namespace DinoOrbs.Server;

/// <summary>
/// Players waiting for a rated match, paired by rating: at first only with someone close, the
/// window widening the longer either has waited, until anyone of the same rules version will do.
/// A pair gets a room with both seats taken and plays through the relay. The queue lives in this
/// instance; a player who stops asking leaves it.
/// </summary>
public sealed class RatedQueue(IStore store, IRatingStore ratings, RatedMatches matches, TimeProvider time, ILogger<RatedQueue> log)
{
    /// <summary>Rating points apart that pair at once.</summary>
    public const double StartWindow = 100;
    /// <summary>How much wider the window gets each second of waiting.</summary>
    public const double WidenPerSecond = 50;
    /// <summary>A seeker that has not asked for this long has gone.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromSeconds(10);
    /// <summary>How long a pairing waits for its player to come and see it.</summary>
    public static readonly TimeSpan PairingKept = TimeSpan.FromMinutes(2);

    private readonly Dictionary<string, Seeker> _seekers = new();

    public static double Window(long waitedMs) => StartWindow + WidenPerSecond * waitedMs / 1000.0;

    /// <summary>Players waiting, not yet paired.</summary>
    public int Waiting { get { lock (_seekers) return _seekers.Values.Count(s => s.Room == null); } }

    /// <summary>Puts the player in the queue (again, with a new version) or gives their pairing; then tries to pair them.</summary>
    public async Task<Seeker> SeekAsync(string playerId, string rulesVersion, CancellationToken ct)
    {
        long now = Now;
        Seeker? me;
        lock (_seekers)
            if (_seekers.TryGetValue(playerId, out me) && (me.Room != null ? !me.Told : me.RulesVersion == rulesVersion))
            {
                me.LastSeenMs = now;
                return me;
            }
        string name = (await store.FindPlayerAsync(playerId, ct))?.UserName ?? "";
        double rating = (await ratings.RatingAsync(playerId, ct))?.Rating.Value ?? Rating.Initial.Value;
        me = new Seeker(playerId, name, rulesVersion, rating, now);
        lock (_seekers) _seekers[playerId] = me;
        await TryPairAsync(me, ct);
        return me;
    }

    /// <summary>The player's place in the queue, tried for a pair again; null when they are not in it.</summary>
    public async Task<Seeker?> PollAsync(string playerId, CancellationToken ct)
    {
        Seeker? me;
        lock (_seekers)
        {
            if (!_seekers.TryGetValue(playerId, out me)) return null;
            me.LastSeenMs = Now;
        }
        if (me.Room == null) await TryPairAsync(me, ct);
        return me;
    }

    /// <summary>Leaves the queue; a pairing already made is let go too (its room just goes unused).</summary>
    public bool Cancel(string playerId) { lock (_seekers) return _seekers.Remove(playerId); }

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task TryPairAsync(Seeker me, CancellationToken ct)
    {
        long now = Now;
        Seeker? other = null;
        string room = "rated-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        lock (_seekers)
        {
            if (me.Room != null) return;
            double best = double.MaxValue;
            foreach (var s in _seekers.Values.ToList())
            {
                if (s.Room == null ? now - s.LastSeenMs > StaleAfter.TotalMilliseconds : s.Ready && now - s.PairedMs > PairingKept.TotalMilliseconds)
                {
                    _seekers.Remove(s.PlayerId);
                    continue;
                }
                if (s == me || s.Room != null || s.RulesVersion != me.RulesVersion) continue;
                double gap = Math.Abs(s.Rating - me.Rating);
                double window = Math.Max(Window(now - s.SinceMs), Window(now - me.SinceMs));
                // The closest rating in the window; between equals, whoever has waited longest.
                if (gap <= window && (gap < best || (gap == best && s.SinceMs < other!.SinceMs)))
                {
                    best = gap;
                    other = s;
                }
            }
            if (other == null) return;
            // Whoever waited longer hosts.
            var (host, guest) = other.SinceMs <= me.SinceMs ? (other, me) : (me, other);
            foreach (var (s, o) in new[] { (host, guest), (guest, host) })
            {
                s.Room = room;
                s.Host = s == host;
                s.OpponentName = o.UserName;
                s.PairedMs = now;
            }
        }
        var (h, g) = other.SinceMs <= me.SinceMs ? (other, me) : (me, other);
        try
        {
            if (!await ratings.CreateRatedRoomAsync(room, me.RulesVersion, h.PlayerId, g.PlayerId, now, now + (long)Limits.RoomCreatedGrace.TotalMilliseconds, ct))
                throw new InvalidOperationException("the room's name was taken");
            matches.Register(room, h.PlayerId, g.PlayerId);
            lock (_seekers) h.Ready = g.Ready = true;
            log.LogInformation("Rated: paired {Host} ({HostRating:0}) and {Guest} ({GuestRating:0}) in {Room}", h.PlayerId, h.Rating, g.PlayerId, g.Rating, room);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException or OperationCanceledException)
        {
            // Both wait again, as if never paired.
            lock (_seekers)
                foreach (var s in new[] { h, g })
                {
                    s.Room = null;
                    s.OpponentName = null;
                }
            if (e is not OperationCanceledException) log.LogWarning("Rated: no room for a pair: {Why}", e.Message);
        }
    }
}
