namespace DinoOrbs.Online;

/// <summary>
/// Where a rated seek stands: "waiting" (for <see cref="WaitedMs"/> so far) or "paired", with the
/// room to play in through the relay and whether this player hosts it.
/// </summary>
public sealed record SeekResponse(string Status, long WaitedMs, double Rating, string? Room = null, bool Host = false, string? OpponentName = null)
{
    public const string Waiting = "waiting";
    public const string Paired = "paired";
}
