namespace DinoOrbs.Online;

/// <summary>A one-time challenge that the device signs with its private key.</summary>
public sealed record ChallengeResponse(string Challenge);
