namespace Quorvane.Game.Seams;

/// <summary>The gamepad's menu navigation as the player sees it: while a menu owns the gamepad, the player stands.</summary>
public interface IMenuNavigation
{
    bool IsUiControllerActive { get; }
}
