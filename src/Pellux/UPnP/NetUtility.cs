using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Pellux.UPnP;

/// <summary>The device's active network interface and the broadcast address of its subnet.</summary>
public static class NetUtility
{
    /// <summary>
    /// The first interface that is up and has an IPv4 address, skipping loopback, unidentified and IPv4-less
    /// interfaces; else the first one not skipped; null when there is none.
    /// </summary>
    public static NetworkInterface? GetNetworkInterface()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return null;
        }

        NetworkInterface? fallback = null;
        foreach (var candidate in interfaces)
        {
            if (candidate.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Unknown ||
                !candidate.Supports(NetworkInterfaceComponent.IPv4))
            {
                continue;
            }

            fallback ??= candidate;
            if (candidate.OperationalStatus == OperationalStatus.Up &&
                candidate.GetIPProperties().UnicastAddresses.Any(a => a.Address.AddressFamily == AddressFamily.InterNetwork))
            {
                return candidate;
            }
        }

        return fallback;
    }

    /// <summary>The directed broadcast address of the active interface's first IPv4 subnet; null without an interface.</summary>
    /// <exception cref="ArgumentException">The interface reports a mask that does not fit its address.</exception>
    public static IPAddress? GetBroadcastAddress()
    {
        var active = GetNetworkInterface();
        if (active == null)
        {
            return null;
        }

        return BroadcastAddressOf(active.GetIPProperties().UnicastAddresses.Select(a => ((IPAddress?)a.Address, SafeMask(a))));
    }

    /// <summary>address OR NOT mask for the first IPv4 address; 255.255.255.255 when there is none.</summary>
    internal static IPAddress BroadcastAddressOf(IEnumerable<(IPAddress? Address, IPAddress? Mask)> addresses)
    {
        foreach (var (address, mask) in addresses)
        {
            if (address == null || address.AddressFamily != AddressFamily.InterNetwork)
            {
                continue;
            }

            var bytes = address.GetAddressBytes();
            var maskBytes = (mask ?? IPAddress.Any).GetAddressBytes();
            if (bytes.Length != maskBytes.Length)
            {
                throw new ArgumentException("Lengths of IP address and subnet mask do not match.");
            }

            for (var i = 0; i < bytes.Length; i++)
            {
                bytes[i] |= (byte)~maskBytes[i];
            }

            return new IPAddress(bytes);
        }

        return IPAddress.Broadcast;
    }

    private static IPAddress? SafeMask(UnicastIPAddressInformation information)
    {
        try
        {
            return information.IPv4Mask;
        }
        catch (NotImplementedException)
        {
            return null;
        }
    }
}
