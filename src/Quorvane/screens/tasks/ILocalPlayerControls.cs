namespace Quorvane.Screens.Tasks;

/// <summary>What a screen asks of the local player's movement; a world service that does nothing while absent.</summary>
/// <remarks>TODO: the player's own cursor hiding replaces this service once it exists.</remarks>
public interface ILocalPlayerControls
{
    /// <summary>Keeps the gamepad cursor hidden until the player moves again.</summary>
    void HideCursorTemporarily();
}
