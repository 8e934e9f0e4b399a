using Quorvane.Game.Ship;
using Quorvane.Game.Records;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Where the vision light's companions meet the ship: the running ship's light radius rule for a player's record.
/// They ask only here, so the ship's rule reaches them through one door.
/// </summary>
internal static class LocalVision
{
    /// <summary>
    /// The ship's light radius for <paramref name="record"/> and the ship's maximum radius; false while no ship
    /// exists.
    /// </summary>
    public static bool TryShipRadius(GameData.PlayerInfo? record, out float radius, out float maxRadius)
    {
        if (ShipStatus.Instance is not { } ship)
        {
            radius = 0f;
            maxRadius = 0f;
            return false;
        }

        radius = ship.CalculateLightRadius(record);
        maxRadius = ship.MaxLightRadius;
        return true;
    }
}
