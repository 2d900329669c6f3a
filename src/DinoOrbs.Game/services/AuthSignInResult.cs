namespace DinoOrbs.Game.Services;

/// <summary>The answer to a sign-in: cancelled, failed with an error, or the user.</summary>
public sealed record AuthSignInResult(bool IsCanceled, string? Error, AuthUser? User)
{
    public bool IsFaulted => Error != null;
}
