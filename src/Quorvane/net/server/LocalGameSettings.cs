using System.Net;
using Engine.Core;
using Quorvane.Core.Util;

namespace VornNet;

/// <summary>
/// Where this world hosts, finds and joins local-network games. One instance per world, read when a server starts,
/// an advert goes out or a row is joined, so a test (or a second app on one machine) can move every port at once.
/// </summary>
public sealed class LocalGameSettings
{
    /// <summary>The advert port of the local-network list.</summary>
    public const int DefaultDiscoveryPort = 47777;

    /// <summary>The UDP port of the local game server; 0 lets the system choose, and the host reads the bound port back.</summary>
    public int GamePort { get; set; } = Constants.GamePlayPort;

    /// <summary>The port adverts go to and the list listens on; 0 makes the listener choose one.</summary>
    public int DiscoveryPort { get; set; } = DefaultDiscoveryPort;

    /// <summary>Where a hosted game's adverts are sent: the IPv4 broadcast address unless set.</summary>
    public IPAddress AdvertAddress { get; set; } = IPAddress.Broadcast;

    /// <summary>Whether a hosted local game advertises itself; a game hosted only to be looked at does not.</summary>
    public bool Advertise { get; set; } = true;

    /// <summary>The settings of <paramref name="world"/>, made with the defaults on first use.</summary>
    public static LocalGameSettings Of(World world) => world.GetOrAddService(static () => new LocalGameSettings());

    /// <summary>The current world's settings.</summary>
    public static LocalGameSettings Current => Of(World.Current);
}
