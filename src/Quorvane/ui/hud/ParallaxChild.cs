using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Hud;

/// <summary>A background layer of a parallax controller; its local position is its base each time it is enabled.</summary>
public sealed class ParallaxChild : Behaviour
{
    public Vector3 BasePosition { get; set; }

    protected override void OnEnable() => BasePosition = Transform.LocalPosition;
}
