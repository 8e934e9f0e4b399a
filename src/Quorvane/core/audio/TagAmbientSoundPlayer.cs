using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>A looping ambience that falls silent while the local player stands in a zone carrying <see cref="TargetTag"/>.</summary>
public sealed class TagAmbientSoundPlayer : Behaviour
{
    private const int ZoneBufferSize = 10;
    private const float TestInterval = 0.1f;

    private string? _soundName;

    public AudioClip? AmbientSound { get; set; }

    public float MaxVolume { get; set; } = 1f;

    /// <summary>The tag of the zones in which the loop falls silent.</summary>
    public string TargetTag { get; set; } = "NoSnow";

    /// <summary>1 outside tagged zones, 0 inside; 0 until the first test.</summary>
    public float TargetVolume { get; private set; }

    public string SoundName => _soundName ??= SoundEmitters.UniqueName(GameObject);

    /// <summary>Each frame closes the fraction dt of the gap to the target.</summary>
    public void Dynamics(AudioSource source, float dt) =>
        source.Volume = SoundEmitters.Lerp(source.Volume, TargetVolume * MaxVolume, dt);

    /// <summary>Tests the zones under the local player every 0.1 s, the first time 0.1 s after it starts.</summary>
    public IEnumerator Run()
    {
        var filter = new QueryFilter(Constants.ShipOnlyMask, IncludeTriggers: true);
        var zones = new Collider2D[ZoneBufferSize];
        while (true)
        {
            yield return new WaitForSeconds(TestInterval);
            var collider = SoundListener.LocalPlayer?.Collider;
            if (collider == null || collider.IsDestroyed)
            {
                continue;
            }

            var count = Physics2D.OverlapCollider(collider, zones, filter);
            var inside = false;
            for (var i = 0; i < count; i++)
            {
                if (SoundEmitters.TagOf(zones[i]) == TargetTag)
                {
                    inside = true;
                    break;
                }
            }

            TargetVolume = inside ? 0f : 1f;
        }
    }

    protected override void Start()
    {
        SoundManager.Instance.PlayDynamicSound(SoundName, AmbientSound, true, Dynamics, false);
        StartCoroutine(Run());
    }

    protected override void OnDestroy()
    {
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopNamedSound(SoundName);
        }

        base.OnDestroy();
    }
}
