namespace DinoOrbs.Server;

/// <summary>The signed-in player of a request, put there by the token check.</summary>
public static class Caller
{
    private const string Key = "dino-orbs.player";

    public static void Set(HttpContext ctx, string playerId) => ctx.Items[Key] = playerId;
    public static string? Find(HttpContext ctx) => ctx.Items.TryGetValue(Key, out var v) ? v as string : null;
    public static string Id(HttpContext ctx) => Find(ctx) ?? throw new InvalidOperationException("no signed-in player on this request");
}
