using Quorvane.Game.Players;

namespace Quorvane.Net.Game.Client;

/// <summary>The map of a running match, as the game client needs it.</summary>
public interface IShipStatus
{
    /// <summary>Moves the player to its start point for a circle of <paramref name="numPlayers"/> places.</summary>
    void SpawnPlayer(PlayerControl player, int numPlayers, bool initialSpawn);
}
