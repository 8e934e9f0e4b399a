using System.Collections;
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Game.Seams;

namespace Quorvane.Ui.Hud;

/// <summary>
/// The main camera's follow behaviour: glides after its target with exponential smoothing, may sway with a slow
/// noise, can be shaken for a while, and stays put while <see cref="Locked"/>.
/// </summary>
public sealed class FollowerCamera : Behaviour, IFollowerCamera
{
    /// <summary>The camera the world follows the local player with; the composition root offers it as the world's service.</summary>
    internal static readonly SceneSlot<FollowerCamera> Live = new();

    /// <summary>The smoothing rate: the camera closes this many times the frame time of the gap each frame.</summary>
    public const float FollowRate = 5f;

    public Component? Target { get; set; }

    /// <summary>Added to the target position; the screen shake writes it.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>While true the camera does not move by itself; the smoothed centre keeps its value.</summary>
    public bool Locked { get; set; }

    /// <summary>Sway amplitude in world units; 0 is no sway.</summary>
    public float ShakeAmount { get; set; }

    public float ShakePeriod { get; set; } = 1f;

    /// <summary>The smoothed centre the camera follows from; the sway is never stored here.</summary>
    public Vector2 CenterPosition { get; set; }

    public void SetTarget(Component target)
    {
        Target = target;
        SnapToTarget();
    }

    /// <summary>
    /// Puts the camera on the target at once (with the target's z). The smoothed centre moves with it, so the next
    /// frame does not glide back from where the camera was: the player's start and the spawn chooser rely on that.
    /// </summary>
    public void SnapToTarget()
    {
        if (!Exists(Target))
        {
            return;
        }

        var target = Target!.Transform.Position;
        var center = new Vector2(target.X, target.Y) + Offset;
        CenterPosition = center;
        Transform.Position = new Vector3(center, target.Z);
    }

    public Coroutine ShakeScreen(float duration, float severity) => StartCoroutine(CoShakeScreen(duration, severity));

    /// <summary>A new random offset each fixed step, shrinking linearly to nothing; leaves <see cref="Offset"/> at zero.</summary>
    public IEnumerator CoShakeScreen(float duration, float severity)
    {
        for (var t = duration; t > 0f; t -= Time.FixedDeltaTime)
        {
            Offset = RandomPoints.InsideUnitCircle() * severity * (t / duration);
            yield return new WaitForFixedUpdate();
        }

        Offset = Vector2.Zero;
    }

    protected override void Update()
    {
        if (!Exists(Target) || Locked)
        {
            return;
        }

        var k = Math.Clamp(FollowRate * Time.DeltaTime, 0f, 1f);
        var target = Target!.Transform.Position;
        CenterPosition += k * (new Vector2(target.X, target.Y) + Offset - CenterPosition);
        var shown = CenterPosition;
        if (ShakeAmount > 0f)
        {
            var s = Time.FixedTime * ShakePeriod;
            shown.X += ((2f * PerlinNoise.Noise(0.5f, s)) - 1f) * ShakeAmount;
            shown.Y += ((2f * PerlinNoise.Noise(s, 0.5f)) - 1f) * ShakeAmount;
        }

        Transform.Position = new Vector3(shown, 0f);
    }

    protected override void OnEnable() => Live.Claim(World, this);

    protected override void OnDisable() => Live.Release(World, this);
}
