using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A suppressor of the reactor room: lit while the reactor is calm, dark during a meltdown.</summary>
public sealed class SupressorBehaviour : Behaviour
{
    public static readonly Color ActiveColor = Color.FromBytes(0x4F, 0xC3, 0xF7);
    public static readonly Color InactiveColor = Color.FromBytes(0x37, 0x47, 0x4F);

    /// <summary>The suppressor's base, tinted by its state.</summary>
    public ShapeRenderer? BaseImage { get; set; }

    /// <summary>The electric arc drawn over it, shown only while active.</summary>
    public GameObject? Electric { get; set; }

    public bool IsActive { get; private set; } = true;

    public void Activate() => Apply(true);

    public void Deactivate() => Apply(false);

    private void Apply(bool active)
    {
        IsActive = active;
        if (BaseImage != null)
        {
            for (var i = 0; i < BaseImage.Shapes.Count; i++)
            {
                BaseImage.Shapes[i] = BaseImage.Shapes[i] with { Color = active ? ActiveColor : InactiveColor };
            }
        }

        Electric?.SetActive(active);
    }
}
