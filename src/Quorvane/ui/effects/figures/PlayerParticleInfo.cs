using Engine.Drawing;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Figures;

/// <summary>A kind of floating figure: its drawing, how fast it may spin and whether it points along its flight.</summary>
public sealed class PlayerParticleInfo
{
    public Shape[] Image { get; set; } = [];

    public FloatRange AngularVel { get; set; } = new(-30f, 30f);

    public bool AlignToVel { get; set; }
}
