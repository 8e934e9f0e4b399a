using Quorvane.Game.Lobby;
using Quorvane.Game.Ship;

namespace Quorvane.Chat.QuickChat;

/// <summary>
/// The map a location, systems or tasks page was last filled for: within one lobby or one match it is filled
/// once; a new map object, or going from the lobby to a match, fills it again.
/// </summary>
internal sealed class MapPageSource
{
    public string CurrentMap { get; private set; } = string.Empty;

    /// <summary>Runs <paramref name="fromShip"/> or <paramref name="fromLobby"/> when the map object changed.</summary>
    public void Refill(Action<ShipStatus> fromShip, Action fromLobby)
    {
        var ship = ShipStatus.Instance;
        if (ship != null)
        {
            if (ship.Name == CurrentMap)
            {
                return;
            }

            CurrentMap = ship.Name;
            fromShip(ship);
            return;
        }

        var lobby = LobbyBehaviour.Instance;
        if (lobby != null && lobby.Name != CurrentMap)
        {
            CurrentMap = lobby.Name;
            fromLobby();
        }
    }
}
