namespace DinoOrbs.Online;

/// <summary>Asks for a sign-in challenge for a public key (SubjectPublicKeyInfo, base64).</summary>
public sealed record ChallengeRequest(string PublicKey);
