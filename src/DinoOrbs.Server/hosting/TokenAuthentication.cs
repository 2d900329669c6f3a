using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace DinoOrbs.Server;

/// <summary>
/// "Authorization: Bearer ID-token": the player is taken from the token, never from the request.
/// Bound to endpoints, so every spelling of a path that reaches a handler has passed it.
/// </summary>
public sealed class TokenAuthentication(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logs, UrlEncoder encoder,
    TokenService tokens, BanList bans) : AuthenticationHandler<AuthenticationSchemeOptions>(options, logs, encoder)
{
    public const string Name = "IdToken";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string auth = Request.Headers.Authorization.ToString();
        if (!auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return AuthenticateResult.NoResult();
        if (tokens.Check(auth[7..].Trim()) is not { } who) return AuthenticateResult.Fail("the ID token is expired or not valid");
        // A token issued before its player was banned or deleted stops opening anything.
        if (await bans.FindAsync(who.PlayerId, Context.RequestAborted) != null) return AuthenticateResult.Fail("the player is banned or deleted");
        var identity = new ClaimsIdentity(new[] { new Claim(ClaimTypes.NameIdentifier, who.PlayerId), new Claim(ClaimTypes.Name, who.UserName) }, Name);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), Name));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        Response.Headers.WWWAuthenticate = "Bearer";
        Context.RequestServices.GetRequiredService<RefusalLog>().Note("401", "a request without a valid ID token");
        return Problems.WriteAsync(Context, StatusCodes.Status401Unauthorized, "sign in first: the ID token is missing, expired or not valid");
    }

    protected override Task HandleForbiddenAsync(AuthenticationProperties properties) =>
        Problems.WriteAsync(Context, StatusCodes.Status403Forbidden, "this player may not do that");
}
