using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>Every call but sign-in and health carries a valid ID token; the player is taken from it, never from the request.</summary>
public sealed class TokenCheck(RequestDelegate next, TokenService tokens)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        bool open = !path.StartsWith("/v1/", StringComparison.Ordinal) || path == OnlineRoutes.Challenge || path == OnlineRoutes.SignIn;
        if (!open)
        {
            string auth = ctx.Request.Headers.Authorization.ToString();
            var who = auth.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.Check(auth[7..].Trim()) : null;
            if (who == null)
            {
                ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
                await ctx.Response.WriteAsJsonAsync(new ErrorResponse("sign in first: the ID token is missing, expired or not valid"));
                return;
            }
            Caller.Set(ctx, who.Value.PlayerId);
        }
        await next(ctx);
    }
}
