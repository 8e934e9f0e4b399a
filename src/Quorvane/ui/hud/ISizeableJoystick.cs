using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>An on-screen stick that the player's size setting scales.</summary>
public interface ISizeableJoystick : IVirtualJoystick
{
}
