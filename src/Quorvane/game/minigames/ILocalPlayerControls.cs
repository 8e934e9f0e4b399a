namespace Quorvane.Game.Minigames;

/// <summary>What a screen asks of the local player's movement; a world service that does nothing while absent.</summary>
/// <remarks>TODO: the player issue halts its network transform and hides the cursor directly, and deletes this service.</remarks>
public interface ILocalPlayerControls
{
    /// <summary>Stops the local player where it stands.</summary>
    void Halt();

    /// <summary>Keeps the gamepad cursor hidden until the player moves again.</summary>
    void HideCursorTemporarily();
}
