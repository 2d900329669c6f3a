using DinoOrbs.Online;

namespace DinoOrbs.Server;

/// <summary>The versioned part of the service: its routes are mapped under one group.</summary>
public static class Api
{
    public const string Prefix = "/v1";

    /// <summary>A route of the service as seen from inside the "/v1" group.</summary>
    public static string Under(string route) =>
        route.StartsWith(Prefix + "/", StringComparison.Ordinal) ? route[Prefix.Length..] : throw new ArgumentException("not a /v1 route: " + route);
}
