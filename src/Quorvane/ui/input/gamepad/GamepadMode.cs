using Quorvane.Game.Seams;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>The game's mode notices, each the gamepad's own switch in the world that is current.</summary>
public sealed class GamepadMode : IGamepadMode
{
    public void SteerVentArrows() => ConsoleJoystick.SetMode_Vent();

    public void Play() => ConsoleJoystick.SetMode_Gameplay();

    public void UseTaskControls() => ConsoleJoystick.SetMode_Task();
}
