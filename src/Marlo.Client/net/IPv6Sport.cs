using System.Net;
using System.Net.Sockets;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Chooses the address family to dial. Android and the desktop run on dual-stack networks and dial IPv4;
/// an address that is itself an IPv6 literal can only be dialled as IPv6, whatever the platform.
/// </summary>
public static class IPv6Sport
{
    public static string GetIPv6(string mHost, string mPort)
    {
        _ = mPort;
        if (IPAddress.TryParse(mHost, out var address) && address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return mHost + "&&ipv6";
        }
        return mHost + "&&ipv4";
    }

    public static void getIPType(string serverIp, string serverPorts, out string newServerIp, out AddressFamily mIPType)
    {
        newServerIp = serverIp;
        mIPType = AddressFamily.InterNetwork;
        try
        {
            var answer = GetIPv6(serverIp, serverPorts);
            if (string.IsNullOrEmpty(answer))
            {
                return;
            }
            var parts = answer.Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            Log.Info("GetIPv6 error:" + e);
        }
    }
}
