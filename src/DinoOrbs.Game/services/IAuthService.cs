namespace DinoOrbs.Game.Services;

/// <summary>The authentication service. Answers arrive later, on the main thread.</summary>
public interface IAuthService
{
    void CheckAndFixDependencies(Action<AuthDependencyStatus> done);
    AuthApp DefaultApp { get; }
    AuthCredential GetCredential(string idToken);
    void SignInWithCredential(AuthCredential credential, Action<AuthSignInResult> done);
}
