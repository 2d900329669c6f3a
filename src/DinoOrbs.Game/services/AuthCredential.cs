namespace DinoOrbs.Game.Services;

/// <summary>A sign-in credential made from a games-service ID token. Its text never shows the token.</summary>
public sealed class AuthCredential
{
    internal string Token { get; }
    public string Provider { get; }

    internal AuthCredential(string provider, string token)
    {
        Provider = provider;
        Token = token;
    }

    public override string ToString() => $"AuthCredential({Provider})";
}
