/*
 * Two discovery modes, with Off at zero as the default value.
 */
namespace Quorvane.Net.Game;

public enum DiscoveryState
{
    Off = 0,
    Broadcast = 1,
}
