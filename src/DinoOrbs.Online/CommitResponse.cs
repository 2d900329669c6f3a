namespace DinoOrbs.Online;

/// <summary>The slot's version after a commit, or its current version when the commit was stale (409).</summary>
public sealed record CommitResponse(long Version);
