namespace DinoOrbs.Server;

/// <summary>A player kept from signing in; <see cref="UntilMs"/> null is for good.</summary>
public sealed record BanRecord(string PlayerId, string Reason, long AtMs, long? UntilMs);
