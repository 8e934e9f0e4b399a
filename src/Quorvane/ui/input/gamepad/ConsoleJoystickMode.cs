namespace Quorvane.Ui.Input.Gamepad;

public enum ConsoleJoystickMode
{
    Gameplay = 0,
    Menu = 1,
    Task = 2,
    Sabotage = 3,

    /// <summary>Inside a vent: the stick picks an arrow, the task map stays off.</summary>
    Vent = 4,

    /// <summary>The chat window is open: the quick-chat map steers its menus.</summary>
    QuickChat = 5,
}
