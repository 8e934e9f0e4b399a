using Quorvane.Net.Game.Records;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Where the vision light meets the ship: the light radius rule of the running ship for a player's record. The
/// companions ask only here, so the ship's rule reaches them through one door.
/// </summary>
internal static class LocalVision
{
    /// <summary>
    /// The ship's light radius for <paramref name="record"/> and the ship's maximum radius; false while no ship
    /// exists.
    /// </summary>
    /// <remarks>TODO: answers from the ship's radius rule once the ship object carries it; until then no ship
    /// has a radius and lit-only objects stay hidden for the living.</remarks>
    public static bool TryShipRadius(GameData.PlayerInfo? record, out float radius, out float maxRadius)
    {
        _ = record;
        radius = 0f;
        maxRadius = 0f;
        return false;
    }
}
