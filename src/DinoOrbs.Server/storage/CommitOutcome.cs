namespace DinoOrbs.Server;

/// <summary>
/// A commit either went in (at <paramref name="Version"/>) or was stale (the slot is at
/// <paramref name="Version"/>); <paramref name="Full"/> when a new slot was refused because the player holds the most.
/// </summary>
public readonly record struct CommitOutcome(bool Committed, long Version, bool Full = false);
