namespace DinoOrbs.Game.Services;

/// <summary>A user signed in to the authentication service.</summary>
public sealed record AuthUser(string UserId, string DisplayName);
