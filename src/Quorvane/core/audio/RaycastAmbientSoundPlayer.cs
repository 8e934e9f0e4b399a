using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>
/// A looping ambience heard within <see cref="AmbientMaxDist"/> of the emitter, quieter with distance and with
/// every wall between. Emitters on objects of the same name share one named sound; it outlives the emitter until
/// the sound manager stops all sound.
/// </summary>
public sealed class RaycastAmbientSoundPlayer : Behaviour
{
    private static readonly WorldLocal<List<RaycastAmbientSoundPlayer>> EnabledPlayers = new(static () => []);

    private readonly CastHit[] _volumeBuffer = new CastHit[SoundEmitters.MaxWalls];

    public AudioClip? AmbientSound { get; set; }

    /// <summary>The volume at the emitter with no wall between.</summary>
    public float AmbientVolume { get; set; } = 1f;

    /// <summary>Beyond this many world units the loop is silent.</summary>
    public float AmbientMaxDist { get; set; } = 8f;

    /// <summary>The volume lost per wall between emitter and listener.</summary>
    public float HitModifier { get; set; } = 0.25f;

    /// <summary>The loop's volume after the last step; 0 while silent. The rumble service reads it.</summary>
    public float CurrentAmbientVolume { get; private set; }

    /// <summary>A play position in seconds that the rumble service advances, wrapping at the clip's length.</summary>
    public float T { get; set; }

    /// <summary>Every enabled emitter of the current world, in the order enabled.</summary>
    public static IReadOnlyList<RaycastAmbientSoundPlayer> Players => EnabledPlayers.Value;

    public string SoundName => "Amb " + GameObject.Name;

    public void GetAmbientSoundVolume(AudioSource source, float dt)
    {
        CurrentAmbientVolume = 0f;

        // The named sound outlives the emitter; once the emitter is gone there is nothing left to hear.
        var listener = Exists(this) ? SoundListener.LocalPlayer : null;
        var loudness = listener == null
            ? null
            : SoundEmitters.Loudness(this, listener.GetTruePosition(), AmbientMaxDist, HitModifier, includeTriggers: true, _volumeBuffer);
        if (loudness is not { } share)
        {
            source.Volume = 0f;
            return;
        }

        source.Volume = SoundEmitters.Lerp(source.Volume, share * AmbientVolume, dt);
        CurrentAmbientVolume = source.Volume;
    }

    protected override void OnEnable() => EnabledPlayers.Value.Add(this);

    protected override void OnDisable() => EnabledPlayers.Value.Remove(this);

    protected override void Start()
    {
        if (Constants.ShouldPlaySfx() && AmbientSound != null)
        {
            SoundManager.Instance.PlayDynamicSound(SoundName, AmbientSound, true, GetAmbientSoundVolume, false);
        }
    }
}
