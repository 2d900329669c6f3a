using System.Net;

namespace DinoOrbs.Game.Wire;

/// <summary>
/// Where two copies of the game find each other: the ports both assume unless a player changes
/// them, and the "address:port" text a player types. The settings and the transport read the same ones.
/// </summary>
public static class LanEndPoint
{
    /// <summary>The port a host listens on.</summary>
    public const int GamePort = 47700;

    /// <summary>The port hosts announce themselves on.</summary>
    public const int DiscoveryPort = 47777;

    /// <summary>Parses "ip", "ip:port" or "localhost[:port]"; a missing port is <paramref name="defaultPort"/>.</summary>
    public static bool TryParse(string text, int defaultPort, out IPEndPoint endPoint)
    {
        endPoint = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.StartsWith("localhost", StringComparison.OrdinalIgnoreCase))
            text = "127.0.0.1" + text["localhost".Length..];
        if (!IPEndPoint.TryParse(text, out var ep)) return false;
        if (ep.Port == 0) ep.Port = defaultPort;
        if (ep.Port is <= 0 or > IPEndPoint.MaxPort) return false;
        endPoint = ep;
        return true;
    }
}
