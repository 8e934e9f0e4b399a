/*
 * Tells whether discovery is off or broadcasting.
 */
namespace Quorvane.Net.Discovery;

public enum DiscoveryState
{
    /// <summary>
    /// Zero, so an unassigned field starts here.
    /// </summary>
    Off = 0,
    Broadcast = 1,
}
