using Engine.Core;
using Quorvane.Frontend.FreePlay;
using Quorvane.Client;
using VornNet;

namespace Quorvane.Testing.Frontend;

/// <summary>Starts free play the way the main menu does: the map chooser's free-play host button, on a system-chosen port.</summary>
public static class FreePlayStart
{
    /// <summary>Picks <paramref name="mapId"/> in a fresh map chooser of <paramref name="world"/>; call inside the world.</summary>
    public static void Host(World world, int mapId)
    {
        LocalGameSettings.Of(world).GamePort = 0;
        var maps = (QuorvaneClient.InstanceIn(world) as QuorvaneClient)?.ShipBlueprints.Count ?? 0;
        var popover = FreeplayPopoverBuilder.Build(Math.Max(maps, mapId + 1), null);
        popover.PlayMap(mapId);
    }
}
