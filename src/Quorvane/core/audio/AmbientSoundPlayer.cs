using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Quorvane.Core.Audio;

/// <summary>
/// A looping ambience that is loud inside its areas and, optionally, fades with the listener's distance outside
/// them; the volume eases toward its target at <see cref="FallOffRate"/>.
/// </summary>
public sealed class AmbientSoundPlayer : Behaviour
{
    private string? _soundName;

    public AudioClip? AmbientSound { get; set; }

    /// <summary>Inside any of these the loop is at full volume.</summary>
    public Collider2D[] HitAreas { get; set; } = [];

    public float MaxVolume { get; set; } = 1f;

    /// <summary>The radius in world units over which the volume falls from full to silent outside the areas; negative switches it off.</summary>
    public float DistanceFallOff { get; set; } = -1f;

    /// <summary>How fast the volume follows its target: the easing weight per second.</summary>
    public float FallOffRate { get; set; } = 1f;

    /// <summary>The named sound this emitter plays under.</summary>
    public string SoundName => _soundName ??= SoundEmitters.UniqueName(GameObject);

    public void Dynamics(AudioSource source, float dt)
    {
        var listener = SoundListener.LocalPlayer;
        if (listener == null)
        {
            source.Volume = 0f;
            return;
        }

        var target = TargetFor(listener.GetTruePosition());
        source.Volume = SoundEmitters.Lerp(source.Volume, target * MaxVolume, FallOffRate * dt);
    }

    protected override void Start() =>
        SoundManager.Instance.PlayDynamicSound(SoundName, AmbientSound, true, Dynamics, false);

    protected override void OnDestroy()
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(SoundName);
        }

        base.OnDestroy();
    }

    private float TargetFor(System.Numerics.Vector2 point)
    {
        foreach (var area in HitAreas)
        {
            if (area != null && area.OverlapPoint(point))
            {
                return 1f;
            }
        }

        if (DistanceFallOff < 0f)
        {
            return 0f;
        }

        var distance = System.Numerics.Vector2.Distance(point, SoundEmitters.PositionOf(this));
        var ratio = DistanceFallOff > 0f ? distance / DistanceFallOff : (distance > 0f ? 1f : 0f);
        return 1f - Math.Clamp(ratio, 0f, 1f);
    }
}
