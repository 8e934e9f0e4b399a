using System.Numerics;

namespace Quorvane.Game.Seams;

/// <summary>The HUD's installed movement control; the player's movement reads its direction each fixed step.</summary>
public interface IVirtualJoystick
{
    Vector2 Delta { get; }
}
