/*
 * Discovery is either off or broadcasting; an unset field reads Off.
 */
namespace Quorvane.Net.Game.Discovery;

public enum DiscoveryState
{
    Off = 0,
    Broadcast = 1,
}
