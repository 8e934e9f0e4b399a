using System.Collections.Immutable;
using Pellux.UPnP;

namespace Quorvane.Core.Platform;

/// <summary>
/// Removes the UDP port mappings that earlier builds asked the local gateway to make for the game ports, when they
/// forward to this device; another device's mappings of the same ports stay.
/// </summary>
public static class PortMappingCleanup
{
    /// <summary>The ports, in the order they are removed.</summary>
    public static readonly ImmutableArray<int> Ports = [22024, 22023];

    /// <summary>Starts the removal on the thread pool; every failure, including having no network, is ignored.</summary>
    public static Task Start(UPnPSettings? settings = null) => Task.Run(() => Run(settings));

    /// <summary>Blocks until each port was tried, or discovery gave up.</summary>
    public static void Run(UPnPSettings? settings = null)
    {
        try
        {
            using var helper = new UPnPHelper(null, settings ?? new UPnPSettings());
            foreach (var port in Ports)
            {
                helper.DeleteOwnForwardingRule(port);
            }
        }
        catch (Exception)
        {
            // No interface to search on, or a socket that cannot be opened: there is nothing to clean up from here.
        }
    }
}
