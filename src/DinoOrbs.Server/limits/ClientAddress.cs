using System.Net;

namespace DinoOrbs.Server;

/// <summary>
/// The client a limit counts against: an IPv4 address, or an IPv6 /64 (one household or host
/// holds a whole /64). Behind a trusted proxy the forwarded-headers middleware has put the
/// client's address in place of the proxy's.
/// </summary>
public static class ClientAddress
{
    public static string Key(IPAddress? ip)
    {
        if (ip == null) return "unknown";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return ip.ToString();
        byte[] b = ip.GetAddressBytes();
        return Convert.ToHexStringLower(b, 0, 8) + "::/64";
    }

    public static string Of(HttpContext ctx) => Key(ctx.Connection.RemoteIpAddress);
}
