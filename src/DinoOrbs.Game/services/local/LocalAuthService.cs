/*
 * Checks sign-ins against the games service itself: a caller wraps the ID token with GetCredential
 * and passes it to SignInWithCredential, which answers some frames later through the main-thread
 * queue. The token is compared when the answer is due, so signing out of the games service in
 * between makes the sign-in fail.
 */
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Local;

/// <summary>Accepts exactly the ID token the games service gave its signed-in user.</summary>
public sealed class LocalAuthService : IAuthService
{
    private readonly IGamesService _games;

    public LocalAuthService(IGamesService games) => _games = games;

    /// <summary>What the dependency check answers (tests).</summary>
    public AuthDependencyStatus Status { get; set; } = AuthDependencyStatus.Available;
    /// <summary>While set, sign-ins are answered as cancelled (tests).</summary>
    public bool CancelSignIns { get; set; }
    public int AnswerDelayFrames { get; set; } = 3;
    public int SignInRequests { get; private set; }

    public AuthApp DefaultApp { get; } = new("[DEFAULT]");

    public void CheckAndFixDependencies(Action<AuthDependencyStatus> done) =>
        MainThreadQueue.Post(() => done(Status), AnswerDelayFrames);

    /// <summary>
    /// A null token becomes an empty one here, and the length check at sign-in then refuses it.
    /// </summary>
    public AuthCredential GetCredential(string idToken) => new("games-service", idToken ?? "");

    public void SignInWithCredential(AuthCredential credential, Action<AuthSignInResult> done)
    {
        SignInRequests++;
        MainThreadQueue.Post(() =>
        {
            if (CancelSignIns) { done(new AuthSignInResult(true, null, null)); return; }
            bool ok = credential != null && credential.Token.Length > 0 && _games.IsAuthenticated && credential.Token == _games.IdToken;
            // The user id follows the player id, so player "g12" becomes "auth-g12" at each
            // sign-in.
            done(ok
                ? new AuthSignInResult(false, null, new AuthUser("auth-" + _games.PlayerId, _games.UserName))
                : new AuthSignInResult(false, "the credential was not accepted", null));
        }, AnswerDelayFrames);
    }
}
