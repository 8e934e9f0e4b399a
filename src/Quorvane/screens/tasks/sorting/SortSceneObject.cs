using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;

namespace Quorvane.Screens.Tasks.Sorting;

/// <summary>A sample of the sorting screen: its kind, its hitbox, and a shadow that shows how high it is lifted and carries its outline.</summary>
public sealed class SortSceneObject : Behaviour
{
    public const float ShadowTime = 0.15f;
    public const float LiftHeight = 0.35f;

    public enum ObjType
    {
        Plant = 0,
        Mineral = 1,
        Animal = 2,
    }

    public ObjType MyType { get; set; }

    public PointerArea Collider { get; set; } = null!;

    public ShapeRenderer Image { get; set; } = null!;

    public ShapeRenderer Shadow { get; set; } = null!;

    /// <summary>The drawn outline around the shadow, tinted as the shadow's outline property says.</summary>
    public ShapeRenderer Outline { get; set; } = null!;

    public IEnumerator CoShadowRise()
    {
        for (var t = 0f; t < ShadowTime; t += Time.DeltaTime)
        {
            SetLift(LiftHeight * t / ShadowTime);
            yield return null;
        }

        SetLift(LiftHeight);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }

    public IEnumerator CoShadowFall(bool inBox, AudioClip dropSound)
    {
        if (inBox)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, 2.5f);
        }

        for (var t = 0f; t < ShadowTime; t += Time.DeltaTime)
        {
            SetLift(LiftHeight * (1f - (t / ShadowTime)));
            yield return null;
        }

        SetLift(0f);
        VibrationManager.Vibrate(0.2f, 0.2f, 0.05f);
        TaskSounds.Play(dropSound);
        yield return Effects.Shake(Transform, 0.075f, 0.05f, taper: false);
    }

    /// <summary>The image rises over a resting shadow: the hitbox follows the shadow, where the sample would land.</summary>
    private void SetLift(float a)
    {
        Collider.Offset = new Vector2(0f, -a);
        Shadow.Transform.LocalPosition = new Vector3(0f, -a, 0.0001f);
    }
}
