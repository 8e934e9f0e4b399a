using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Hud;

/// <summary>Shifts its layers sideways by depth: far layers (z above 0) move less than the shift, near ones more.</summary>
public sealed class ParallaxController : Behaviour
{
    public List<ParallaxChild> Children { get; } = [];

    public float Scale { get; set; } = 1f;

    public void SetParallax(float x)
    {
        foreach (var child in Children)
        {
            if (!Exists(child))
            {
                continue;
            }

            var b = child.BasePosition;
            var dx = b.Z >= 0f ? x / ((Scale * b.Z) + 1f) : (1f - (Scale * b.Z)) * x;
            child.Transform.LocalPosition = new Vector3(b.X + dx, b.Y, b.Z);
        }
    }

    protected override void Start()
    {
        Children.Clear();
        Children.AddRange(GetComponentsInChildren<ParallaxChild>());
    }
}
