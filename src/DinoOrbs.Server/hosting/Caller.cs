using System.Security.Claims;

namespace DinoOrbs.Server;

/// <summary>The signed-in player of a request, as the token authentication found it.</summary>
public static class Caller
{
    public static string? Find(HttpContext ctx) => ctx.User.FindFirstValue(ClaimTypes.NameIdentifier);
    public static string Id(HttpContext ctx) => Find(ctx) ?? throw new InvalidOperationException("no signed-in player on this request");
}
