using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>A one-shot sound at the emitter, its volume set for the listener's distance and the walls between when it starts.</summary>
public sealed class TriggeredSound : Behaviour
{
    private readonly CastHit[] _volumeBuffer = new CastHit[SoundEmitters.MaxWalls];

    /// <summary>One is chosen at random per play.</summary>
    public AudioClip[]? SoundToPlay { get; set; } = [];

    public FloatRange? PitchRange { get; set; } = new(1f, 1f);

    /// <summary>The emitter's named effects source, taken when it starts.</summary>
    public AudioSource? Player { get; private set; }

    public float MaxVolume { get; set; } = 1f;

    /// <summary>Beyond this many world units it plays at volume 0.</summary>
    public float MaxDist { get; set; } = 6f;

    /// <summary>The volume lost per wall between emitter and listener.</summary>
    public float HitModifier { get; set; } = 0.25f;

    public string SoundName => SoundEmitters.UniqueName(GameObject);

    /// <summary>Plays a random clip of <see cref="SoundToPlay"/> at a random pitch of <see cref="PitchRange"/>.</summary>
    public void PlaySound()
    {
        if (Player == null || SoundToPlay == null || PitchRange == null)
        {
            return;
        }

        Player.Clip = SoundToPlay.Random();
        Player.Pitch = PitchRange.Next();
        GetAmbientSoundVolume(Player);
        Player.Play();
    }

    /// <summary>Sets the source's volume for where the listener stands now.</summary>
    public void GetAmbientSoundVolume(AudioSource source)
    {
        var listener = SoundListener.LocalPlayer;
        var loudness = listener == null
            ? null
            : SoundEmitters.Loudness(this, listener.GetTruePosition(), MaxDist, HitModifier, includeTriggers: false, _volumeBuffer);
        source.Volume = loudness is { } share ? MaxVolume * share : 0f;
    }

    protected override void Start()
    {
        Player = SoundManager.Instance.GetNamedAudioSource(SoundName);
        Player.Loop = false;
    }
}
