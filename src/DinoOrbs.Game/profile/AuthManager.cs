/*
 * Works in two steps: Start checks the authentication service's dependencies and prepares the
 * games service, and SignIn later trades the games service's id token for a user. The check
 * answers through a callback that sets IsAuthReady and the button, and SignIn does nothing until
 * it has succeeded. App, service and user sit in a world slot behind static properties, while the
 * two flags belong to the component instance.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Profile;

/// <summary>Signs in to the authentication service with the games-service account.</summary>
public sealed class AuthManager : Component
{
    public Button? SignInButton;

    public static AuthApp? authApp { get => S.App; set => S.App = value; }
    public static IAuthService? authService { get => S.Service; set => S.Service = value; }
    public static AuthUser? authUser { get => S.User; set => S.User = value; }

    // The running world's handles.
    private sealed class Handles
    {
        public AuthApp? App;
        public IAuthService? Service;
        public AuthUser? User;
    }

    private static Handles S => World.Slot<Handles>();

    public bool IsAuthReady { get; private set; }
    public bool IsSignInOnProgress { get; private set; }

    protected override void Start()
    {
        // Disabled before the check is requested, so a callback that answers at once has the last
        // word on the button.
        if (SignInButton != null) SignInButton.interactable = false;
        var auth = GameServices.Auth;
        auth.CheckAndFixDependencies(status =>
        {
            if (IsDestroyed) return;
            if (status == AuthDependencyStatus.Available)
            {
                IsAuthReady = true;
                authApp = auth.DefaultApp;
                authService = auth;
            }
            else
            {
                Debug.LogError($"Authentication service unavailable: {status}");
                IsAuthReady = false;
            }
            if (SignInButton != null) SignInButton.interactable = IsAuthReady;
        });

        var games = GameServices.Games;
        games.Configure(enableSavedGames: false, requestServerAuthCode: true, forceRefresh: false);
        games.Initialize();
        games.Activate();
    }

    public void SignIn()
    {
        // A cancelled or failed attempt leaves authUser null, so SignIn can be called again; after
        // a success this line turns further calls away.
        if (!IsAuthReady || IsSignInOnProgress || authUser != null || authService == null) return;
        // The token is a secret: it goes into the credential and nowhere else.
        var credential = authService.GetCredential(GameServices.Games.IdToken);
        // Set before the request, so a callback that runs at once can still clear it.
        IsSignInOnProgress = true;
        authService.SignInWithCredential(credential, result =>
        {
            IsSignInOnProgress = false;
            if (result.IsCanceled) Debug.LogError("Sign-in with the games-service credential was cancelled");
            else if (result.IsFaulted) Debug.LogError("Sign-in with the games-service credential met an error: " + result.Error);
            else authUser = result.User;
        });
    }
}
