namespace Quorvane.Game.Ship.Systems;

/// <summary>A sabotage fixed at two consoles, which the host holds to one console per player.</summary>
public interface ITwoConsoleFix
{
    /// <summary>Whether <paramref name="playerId"/> already did a console other than <paramref name="consoleId"/> in the current fix.</summary>
    bool DidOtherConsole(byte playerId, int consoleId);
}
