/*
 * Resolves a host name to its IPv4 addresses without blocking; a failed lookup reaches the
 * awaiting caller as an exception.
 */
using System.Net;
using System.Net.Sockets;

namespace Quorvane.Net.Regions;

/// <summary>Looks names up through the operating system's resolver.</summary>
public sealed class SystemHostResolver : IHostResolver
{
    public static SystemHostResolver Instance { get; } = new();

    public async Task<IPAddress[]> ResolveAsync(string hostName)
    {
        // The system lookup answers an empty name with this machine's own addresses, so a blank
        // one is refused first.
        if (string.IsNullOrWhiteSpace(hostName))
        {
            throw new ArgumentException("No host name to look up.", nameof(hostName));
        }

        var addresses = await Dns.GetHostAddressesAsync(hostName, AddressFamily.InterNetwork).ConfigureAwait(false);
        return addresses;
    }
}
