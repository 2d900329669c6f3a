namespace DinoOrbs.Server;

/// <summary>A commit either went in (at <paramref name="Version"/>) or was stale (the slot is at <paramref name="Version"/>).</summary>
public readonly record struct CommitOutcome(bool Committed, long Version);
