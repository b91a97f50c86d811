using System.Net;
using System.Net.Sockets;

namespace Quorvane.Leaderboard.Web;

/// <summary>The rate-limit bucket of a client address.</summary>
internal static class ClientPartition
{
    /// <summary>IPv4 addresses count one by one; IPv6 ones by their /64 network, which one client usually owns whole.</summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        bytes.AsSpan(8).Clear();
        return new IPAddress(bytes).ToString() + "/64";
    }
}
