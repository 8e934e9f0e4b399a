using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing.Animation;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A drip that falls now and then at a random spot of its area, away from the ignore areas.</summary>
public sealed class DripBehaviour : Behaviour
{
    /// <summary>Spots tried per drip; ignore areas that cover the whole spawn area skip the drip instead of holding the frame.</summary>
    public const int MaxSpotTries = 64;

    public Vector2Range SpawnArea { get; set; } = new(new Vector2(-1f, -1f), new Vector2(1f, 1f));

    public FloatRange FirstWait { get; set; } = new(0f, 3f);

    public FloatRange Frequency { get; set; } = new(0.75f, 3f);

    public SpriteAnimationPlayer? MyAnim { get; set; }

    public List<ColliderComponent> IgnoreAreas { get; } = [];

    public bool FixDepth { get; set; } = true;

    /// <summary>Drips skipped because no free spot was found.</summary>
    public int SkippedDrips { get; private set; }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return Effects.Wait(FirstWait.Next());
        while (true)
        {
            if (ChooseSpot() && MyAnim != null)
            {
                MyAnim.PlayDefault(1f, 0f);
                while (MyAnim.IsPlaying)
                {
                    yield return null;
                }
            }

            yield return Effects.Wait(Frequency.Next());
        }
    }

    private bool ChooseSpot()
    {
        for (var i = 0; i < MaxSpotTries; i++)
        {
            var p = SpawnArea.Next();
            Transform.LocalPosition = new Vector3(p, 0f);
            var test = p;
            if (FixDepth)
            {
                var world = Transform.Position;
                Transform.Position = new Vector3(world.X, world.Y, world.Y / 1000f);
                test = new Vector2(world.X, world.Y);
            }

            if (!Covered(test))
            {
                return true;
            }
        }

        SkippedDrips++;
        return false;
    }

    private bool Covered(Vector2 point)
    {
        foreach (var area in IgnoreAreas)
        {
            if (Exists(area) && area.OverlapPoint(point))
            {
                return true;
            }
        }

        return false;
    }
}
