namespace Quorvane.Screens.Tasks;

/// <summary>What a screen asks of the local player's movement; a world service that does nothing while absent.</summary>
/// <remarks>Without the service the screens call the player's own cursor hiding; the service is the stand-in of a harness whose player has no physics.</remarks>
public interface ILocalPlayerControls
{
    /// <summary>Keeps the gamepad cursor hidden until the player moves again.</summary>
    void HideCursorTemporarily();
}
