using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Services;
using DinoOrbs.Game.Services.Lan;

namespace DinoOrbs.Game.Network;

/// <summary>Joins the first LAN host heard in the life of the process, as its client.</summary>
public class MyNetworkDiscovery : NetworkDiscovery
{
    /// <summary>The transport whose client connects to the discovered host.</summary>
    public ILanTransport? transport;

    public override void OnReceivedBroadcast(string fromAddress, string data)
    {
        // Nothing clears the flag, so a later host never takes this device over.
        if (Globals.g_ReceivedBroadCastMsgFlag) return;

        base.OnReceivedBroadcast(fromAddress, data);
        Globals.g_ReceivedBroadCastMsgFlag = true;

        if (transport == null)
        {
            Debug.LogError("Discovery heard a host but has no transport to connect with");
            return;
        }
        if (transport.IsClientActive) transport.StopClient();
        transport.networkAddress = fromAddress;
        transport.StartClient();
        Globals.g_ServerFlag = false;
    }
}
