using System.Collections;
using Engine.Core;
using Engine.Drawing.Animation;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Puffs steam now and then: waits a random while, plays its clip through, and again; restarts each time it is enabled.</summary>
public sealed class SteamBehaviour : Behaviour
{
    public SpriteAnimationPlayer? Anim { get; set; }

    public FloatRange PlayRate { get; set; } = new(0.5f, 1f);

    protected override void OnEnable() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (true)
        {
            // The count-down starts in the frame of the draw.
            for (var t = PlayRate.Next() - Time.DeltaTime; t > 0f; t -= Time.DeltaTime)
            {
                yield return null;
            }

            if (Anim == null)
            {
                yield return null;
                continue;
            }

            Anim.PlayDefault(1f, 0f);
            while (Anim.IsPlaying)
            {
                yield return null;
            }
        }
    }
}
