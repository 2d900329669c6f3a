using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace DinoOrbs.Game.Services.Lan;

/// <summary>This machine's address on its local network, for when the player lets friends there join.</summary>
public static class LanAddress
{
    /// <summary>The first IPv4 address of an interface that is up and not the loopback, with its subnet's broadcast address.</summary>
    public static (IPAddress Address, IPAddress Broadcast)? Find()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                foreach (var u in nic.GetIPProperties().UnicastAddresses)
                {
                    if (u.Address.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(u.Address)) continue;
                    byte[] ip = u.Address.GetAddressBytes(), mask = u.IPv4Mask.GetAddressBytes();
                    var broadcast = new byte[4];
                    for (int i = 0; i < 4; i++) broadcast[i] = (byte)(ip[i] | ~mask[i]);
                    return (u.Address, new IPAddress(broadcast));
                }
            }
        }
        catch (NetworkInformationException) { }
        return null;
    }
}
