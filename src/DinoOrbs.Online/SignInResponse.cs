namespace DinoOrbs.Online;

/// <summary>Who signed in, and the short-lived ID token every further call carries.</summary>
public sealed record SignInResponse(string PlayerId, string UserName, string IdToken, int ExpiresInSeconds);
