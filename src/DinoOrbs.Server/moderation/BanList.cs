namespace DinoOrbs.Server;

/// <summary>
/// The players barred right now, read from the database at most every few seconds: a ban or a
/// deletion made by the admin command (a separate process, maybe another machine) reaches the ID
/// tokens issued before it within that time, without a query per request.
/// </summary>
public sealed class BanList(IStore store, TimeProvider time, ILogger<BanList> log)
{
    public static readonly TimeSpan Refresh = TimeSpan.FromSeconds(10);
    private readonly SemaphoreSlim _reading = new(1, 1);
    private volatile Dictionary<string, BanRecord>? _bans;
    private DateTimeOffset _readAt;

    public async ValueTask<BanRecord?> FindAsync(string playerId, CancellationToken ct = default)
    {
        var bans = _bans;
        if (bans == null || time.GetUtcNow() - _readAt >= Refresh) bans = await ReadAsync(ct);
        if (!bans.TryGetValue(playerId, out var ban)) return null;
        return ban.UntilMs is long until && until < time.GetUtcNow().ToUnixTimeMilliseconds() ? null : ban;
    }

    private async Task<Dictionary<string, BanRecord>> ReadAsync(CancellationToken ct)
    {
        await _reading.WaitAsync(ct);
        try
        {
            if (_bans != null && time.GetUtcNow() - _readAt < Refresh) return _bans;
            try
            {
                _bans = (await store.BansAsync(time.GetUtcNow().ToUnixTimeMilliseconds(), ct)).ToDictionary(b => b.PlayerId);
            }
            catch (System.Data.Common.DbException e)
            {
                // The database is away: the last list holds, and the request meets the database's own 503 soon enough.
                log.LogWarning("The ban list was not read again: {Why}", e.Message);
                _bans ??= new Dictionary<string, BanRecord>();
            }
            _readAt = time.GetUtcNow();
            return _bans;
        }
        finally { _reading.Release(); }
    }
}
