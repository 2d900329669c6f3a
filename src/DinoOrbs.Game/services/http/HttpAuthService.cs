/*
 * Turns an ID token into a signed-in user by asking the online service to verify it. GetCredential
 * only wraps the token; the request is made in SignInWithCredential, which sends that token with
 * the verify call. Both network calls hand their outcome to the callback through
 * OnlineAnswers.Deliver.
 */
using System.Net.Http.Json;
using DinoOrbs.Online;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Http;

/// <summary>The authentication side of the online service: a credential made from the games service's ID token.</summary>
public sealed class HttpAuthService : IAuthService
{
    public const string Provider = "dino-orbs-online";
    private readonly OnlineConnection _online;

    public HttpAuthService(OnlineConnection online) => _online = online;

    public AuthApp DefaultApp { get; } = new("[DEFAULT]");

    public void CheckAndFixDependencies(Action<AuthDependencyStatus> done)
    {
        async Task<bool> Ready()
        {
            using var r = await _online.GetAsync(OnlineRoutes.Health);
            return r.IsSuccessStatusCode;
        }
        // The error is not passed on: the caller learns only whether the health route answered
        // with a success status.
        OnlineAnswers.Deliver(Ready(), (ready, _) => done(ready ? AuthDependencyStatus.Available : AuthDependencyStatus.UnavailableOther));
    }

    public AuthCredential GetCredential(string idToken) => new(Provider, idToken ?? "");

    public void SignInWithCredential(AuthCredential credential, Action<AuthSignInResult> done)
    {
        string token = credential?.Token ?? "";
        async Task<VerifyResponse?> Verify()
        {
            // An empty token costs no request and ends like a refused one: null here becomes "the
            // credential was not accepted" below.
            if (token.Length == 0) return null;
            using var r = await _online.SendWithTokenAsync(new HttpRequestMessage(HttpMethod.Post, OnlineRoutes.Verify), token);
            return r.IsSuccessStatusCode ? await r.Content.ReadFromJsonAsync(OnlineJson.Default.VerifyResponse) : null;
        }
        OnlineAnswers.Deliver(Verify(), (user, error) => done(user != null
            ? new AuthSignInResult(false, null, new AuthUser(user.UserId, user.DisplayName))
            : new AuthSignInResult(false, error != null ? HttpGamesService.Reason(error) : "the credential was not accepted", null)));
    }
}
