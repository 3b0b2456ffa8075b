using System.Net.Sockets;
using Tumbleton.Platform;

namespace Corvane.CrossPromotion;

/// <summary>The device's own IPv4 address.</summary>
public static class IPManager
{
    /// <summary>The first IPv4 address of the device's host name; fails when there is none.</summary>
    public static string GetLocalIPAddress()
    {
        foreach (var address in DeviceFacts.HostAddresses())
        {
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                return address.ToString();
            }
        }

        throw new InvalidOperationException("No network adapters with an IPv4 address in the system!");
    }
}
