namespace DinoOrbs.Online;

/// <summary>Looking for a rated match with a stranger whose game speaks the same rules version (the LAN transport's).</summary>
public sealed record SeekRequest(string RulesVersion);
