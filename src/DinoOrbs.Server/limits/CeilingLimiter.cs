using System.Threading.RateLimiting;

namespace DinoOrbs.Server;

/// <summary>
/// One client address's bucket under a ceiling shared by all: a request its own bucket refuses
/// never reaches the ceiling, so one flooding address cannot use up everyone's share.
/// </summary>
public sealed class CeilingLimiter(RateLimiter own, RateLimiter ceiling) : RateLimiter
{
    public override TimeSpan? IdleDuration => own.IdleDuration;
    public override RateLimiterStatistics? GetStatistics() => own.GetStatistics();

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        var mine = own.AttemptAcquire(permitCount);
        if (!mine.IsAcquired) return mine;
        var shared = ceiling.AttemptAcquire(permitCount);
        if (shared.IsAcquired)
        {
            // Token-bucket leases hold nothing to give back.
            shared.Dispose();
            return mine;
        }
        mine.Dispose();
        return shared;
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken ct) => new(AttemptAcquireCore(permitCount));

    // The ceiling belongs to the service, not to one address.
    protected override void Dispose(bool disposing)
    {
        if (disposing) own.Dispose();
    }
}
