namespace DinoOrbs.Online;

/// <summary>The signed challenge. <paramref name="UserName"/> is optional: a name the player picked.</summary>
public sealed record SignInRequest(string PublicKey, string Challenge, string Signature, string? UserName = null);
