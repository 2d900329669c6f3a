namespace DinoOrbs.Online;

/// <summary>Looking for a rated match with a stranger who speaks the same rules version.</summary>
public sealed record SeekRequest(string GameVersion);
