using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Plays its animation a little faster or slower, so copies of one animation drift apart.</summary>
public sealed class AnimationOffsetter : Behaviour
{
    public SpriteAnimationPlayer? Anim { get; set; }

    protected override void Start()
    {
        if (Anim != null)
        {
            Anim.Speed = UniformRandom.Range(0.9f, 1.1f);
        }
    }
}
