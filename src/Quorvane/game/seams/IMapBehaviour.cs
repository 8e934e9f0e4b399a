namespace Quorvane.Game.Seams;

/// <summary>The in-game map overlay, once the HUD has made it.</summary>
public interface IMapBehaviour
{
    /// <summary>The map object is active and enabled.</summary>
    bool IsOpen { get; }

    /// <summary>Open in the mode that stops the player's movement.</summary>
    bool IsOpenStopped { get; }

    void Close();

    /// <summary>Shows the room-occupancy counts.</summary>
    void ShowCountOverlay();

    /// <summary>Toggles the sabotage map.</summary>
    void ShowInfectedMap();

    /// <summary>Toggles the task map.</summary>
    void ShowNormalMap();
}
