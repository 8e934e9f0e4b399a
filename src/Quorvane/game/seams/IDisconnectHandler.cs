using Quorvane.Game.Players;
using VornNet;

namespace Quorvane.Game.Seams;

/// <summary>Told by the game client when a participant leaves.</summary>
public interface IDisconnectHandler
{
    /// <summary>A participant that had a player object left.</summary>
    void HandleDisconnect(PlayerControl player, DisconnectReasons reason);

    /// <summary>A participant that had no player object left.</summary>
    void HandleDisconnect();
}
