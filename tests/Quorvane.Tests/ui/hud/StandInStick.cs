using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

/// <summary>An on-screen stick that never moves.</summary>
internal sealed class StandInStick : Behaviour, ISizeableJoystick
{
    public Vector2 Delta => Vector2.Zero;
}
