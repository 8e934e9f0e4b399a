using System.Numerics;
using Engine.Core;
using Quorvane.Game.Seams;

namespace Quorvane.Tests.Ui.Hud;

/// <summary>A movement control that is no on-screen stick.</summary>
internal sealed class StandInKeys : Behaviour, IVirtualJoystick
{
    public Vector2 Delta => Vector2.Zero;
}
