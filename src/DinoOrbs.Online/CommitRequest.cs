namespace DinoOrbs.Online;

/// <summary>A commit of a slot: the bytes (base64), the metadata and the version it was read at.</summary>
public sealed record CommitRequest(long ExpectedVersion, string Data, string Description, long PlayedMilliseconds);
