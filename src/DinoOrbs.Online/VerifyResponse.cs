namespace DinoOrbs.Online;

/// <summary>The answer to a credential made from an ID token.</summary>
public sealed record VerifyResponse(string UserId, string DisplayName);
