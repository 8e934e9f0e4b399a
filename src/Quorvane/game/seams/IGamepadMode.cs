namespace Quorvane.Game.Seams;

/// <summary>
/// What the game tells the gamepad when the local player's controls change hands: the vent's arrows, free play
/// again, or a scene that takes the player over with the task screens' controls. Registered as a world service at
/// composition; the gamepad's modes themselves stay with the input.
/// </summary>
public interface IGamepadMode
{
    /// <summary>The stick steers the arrows of the vent the player is in.</summary>
    void SteerVentArrows();

    /// <summary>The player walks and acts again.</summary>
    void Play();

    /// <summary>The gamepad reads the task controls, so its play buttons do nothing meanwhile.</summary>
    void UseTaskControls();
}
