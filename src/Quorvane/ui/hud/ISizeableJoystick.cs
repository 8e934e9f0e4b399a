using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>An on-screen stick that the player's size setting scales.</summary>
/// <remarks>TODO: the on-screen stick of the movement controls takes this role when it reaches main.</remarks>
public interface ISizeableJoystick : IVirtualJoystick
{
}
