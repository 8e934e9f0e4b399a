using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Quorvane.Core.Storage;
using Quorvane.Core.Util;

namespace Quorvane.Core.Audio;

/// <summary>
/// Plays every sound of the game: plain clips with one reusable source each, named players stepped every frame,
/// and the mixer levels from the saved volumes. It plays whatever it is asked; effect call sites check
/// <see cref="Constants.ShouldPlaySfx"/> first. The first manager of a world lives for the whole run.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The attenuation of a volume of 0 or less.</summary>
    public const float SilentDecibels = -80f;

    private static readonly WorldLocal<SoundManager?> Registered = new();
    private static readonly WorldLocal<float> MusicDecibels = new(static () => 1f);
    private static readonly WorldLocal<float> SfxDecibels = new(static () => 1f);

    private readonly Dictionary<AudioClip, AudioSource> _allSources = new(ReferenceEqualityComparer.Instance);
    private readonly List<ISoundPlayer> _soundPlayers = [];
    private readonly List<ISoundPlayer> _stepping = [];

    /// <summary>The live manager of the current world: the registered one, else one found in the scene, else a new one.</summary>
    public static SoundManager Instance
    {
        get
        {
            var current = Registered.Value;
            if (Exists(current))
            {
                return current!;
            }

            var found = World.Current.FindObjectOfType<SoundManager>()
                ?? new GameObject("SoundManager").AddComponent<SoundManager>();
            Registered.Value = found;
            return found;
        }
    }

    /// <summary>Whether a live manager is registered; never searches and never creates.</summary>
    public static bool InstanceExists => Exists(Registered.Value);

    /// <summary>The music attenuation last applied, in decibels; 1 until the first.</summary>
    public static float MusicVolume => MusicDecibels.Value;

    /// <summary>The effects attenuation last applied, in decibels; 1 until the first.</summary>
    public static float SfxVolume => SfxDecibels.Value;

    /// <summary>The named players in creation order.</summary>
    public IReadOnlyList<ISoundPlayer> SoundPlayers => _soundPlayers;

    /// <summary>The source kept for <paramref name="clip"/> by the plain-clip calls; null when it has none.</summary>
    public AudioSource? GetPlainSource(AudioClip clip) =>
        _allSources.TryGetValue(clip, out var source) && source != null ? source : null;

    /// <summary>
    /// Starts <paramref name="clip"/> on its own source, made on first use (music group when looping, else effects).
    /// A clip already playing is left as it is, volume and loop included.
    /// </summary>
    public AudioSource? PlaySound(AudioClip? clip, bool loop = false, float volume = 1f)
    {
        if (clip == null)
        {
            Log.Warning("Missing audio clip");
            return null;
        }

        var source = GetPlainSource(clip);
        if (source == null)
        {
            source = NewPlainSource(clip, loop, volume);
            source.Play();
        }
        else if (!source.IsPlaying)
        {
            source.Volume = volume;
            source.Loop = loop;
            source.Play();
        }

        return source;
    }

    /// <summary>Like <see cref="PlaySound"/>, but always starts the clip over with the pitch; an existing source keeps its volume.</summary>
    public AudioSource? PlaySoundImmediate(AudioClip? clip, bool loop = false, float volume = 1f, float pitch = 1f)
    {
        if (clip == null)
        {
            Log.Warning("Missing audio clip");
            return null;
        }

        var source = GetPlainSource(clip) ?? NewPlainSource(clip, loop, volume);
        source.Pitch = pitch;
        source.Loop = loop;

        source.Play();
        return source;
    }

    // The plain-clip calls keep one source per clip: music when it loops, effects otherwise.
    private AudioSource NewPlainSource(AudioClip clip, bool loop, float volume)
    {
        var source = NewSource(loop ? AudioGroup.Music : AudioGroup.Effects);
        source.Volume = volume;
        source.Loop = loop;
        source.Clip = clip;
        _allSources[clip] = source;
        return source;
    }

    /// <summary>Stops and removes the clip's own source, then the first named player whose source holds the clip.</summary>
    public void StopSound(AudioClip? clip)
    {
        if (clip == null)
        {
            return;
        }

        if (_allSources.Remove(clip, out var source))
        {
            Release(source);
        }

        for (var i = 0; i < _soundPlayers.Count; i++)
        {
            var player = _soundPlayers[i].Player;
            if (player != null && ReferenceEquals(player.Clip, clip))
            {
                Release(player);
                _soundPlayers.RemoveAt(i);
                break;
            }
        }
    }

    /// <summary>True while the clip's own source plays; false for a clip that has none.</summary>
    public bool SoundIsPlaying(AudioClip? clip) => clip != null && GetPlainSource(clip) is { IsPlaying: true };

    /// <summary>
    /// Plays <paramref name="clip"/> from the start on the named player, made with its own source on first use
    /// (music group when looping and not played as an effect, else effects). From then on
    /// <paramref name="volumeFunc"/> sets its volume every frame while it plays; a later call replaces clip and callback.
    /// </summary>
    public AudioSource PlayDynamicSound(string name, AudioClip? clip, bool loop, DynamicSound.GetDynamicsFunction volumeFunc, bool playAsSfx = false)
    {
        DynamicSound? sound = null;
        foreach (var player in _soundPlayers)
        {
            if (player is DynamicSound dynamic && dynamic.Name == name)
            {
                sound = dynamic;
                break;
            }
        }

        if (sound == null)
        {
            sound = new DynamicSound(name, NewSource(loop && !playAsSfx ? AudioGroup.Music : AudioGroup.Effects));
            _soundPlayers.Add(sound);
        }

        sound.Player.Loop = loop;
        sound.SetTarget(clip, volumeFunc);
        return sound.Player;
    }

    /// <summary>A named sound whose volume stays where the caller sets it.</summary>
    public AudioSource PlayNamedSound(string name, AudioClip? sound, bool loop, bool playAsSfx = false) =>
        PlayDynamicSound(name, sound, loop, static (_, _) => { }, playAsSfx);

    /// <summary>The named player's source, an effects source without a clip when new; the caller sets a clip and plays it.</summary>
    public AudioSource GetNamedAudioSource(string name) => PlayDynamicSound(name, null, false, static (_, _) => { }, true);

    /// <summary>Removes the first named player of any kind called <paramref name="name"/>, with its source.</summary>
    public void StopNamedSound(string name)
    {
        for (var i = 0; i < _soundPlayers.Count; i++)
        {
            if (_soundPlayers[i].Name == name)
            {
                Release(_soundPlayers[i].Player);
                _soundPlayers.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Fades the named looping music channel to <paramref name="clip"/> (none fades out). Every fade lasts the
    /// channel's own <see cref="CrossFader.Duration"/>, whatever <paramref name="duration"/> says (a caller passes 0
    /// and relies on it); <paramref name="maxVolume"/> applies only when the channel is made.
    /// </summary>
    public void CrossFadeSound(string name, AudioClip? clip, float maxVolume, float duration = 1.5f)
    {
        _ = duration;
        CrossFader? fader = null;
        foreach (var player in _soundPlayers)
        {
            if (player is CrossFader candidate && candidate.Name == name)
            {
                fader = candidate;
                break;
            }
        }

        if (fader == null)
        {
            var source = NewSource(AudioGroup.Music);
            source.Loop = true;
            fader = new CrossFader(name, source, maxVolume);
            _soundPlayers.Add(fader);
        }

        fader.SetTarget(clip);
    }

    /// <summary>Silences and removes every named player and every plain source; the next play makes new ones.</summary>
    public void StopAllSound()
    {
        foreach (var player in _soundPlayers)
        {
            Release(player.Player);
        }

        _soundPlayers.Clear();
        foreach (var source in _allSources.Values)
        {
            if (source != null)
            {
                source.Volume = 0f;
            }

            Release(source);
        }

        _allSources.Clear();
    }

    /// <summary>Sets the effects level from a volume of 0 to 1: 20 log10(v) dB, or -80 dB for 0 or less.</summary>
    public void ChangeSfxVolume(float volume)
    {
        SfxDecibels.Value = ToDecibels(volume);
        ApplyLevel(AudioGroup.Effects, SfxDecibels.Value);
    }

    /// <summary>Sets the music level from a volume of 0 to 1, as <see cref="ChangeSfxVolume"/>.</summary>
    public void ChangeMusicVolume(float volume)
    {
        MusicDecibels.Value = ToDecibels(volume);
        ApplyLevel(AudioGroup.Music, MusicDecibels.Value);
    }

    /// <summary>Applies the saved effects and music volumes.</summary>
    public void UpdateVolume()
    {
        ChangeSfxVolume(SaveManager.SfxVolume);
        ChangeMusicVolume(SaveManager.MusicVolume);
    }

    internal static float ToDecibels(float volume) => volume <= 0f ? SilentDecibels : 20f * MathF.Log10(volume);

    /// <summary>The gain a mixer level gives; the floor of -80 dB is silence.</summary>
    internal static float ToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    protected override void Start()
    {
        var current = Registered.Value;
        if (Exists(current) && !ReferenceEquals(current, this))
        {
            Destroy(GameObject);
            return;
        }

        Registered.Value = this;
        UpdateVolume();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (_soundPlayers.Count == 0)
        {
            return;
        }

        // A callback may start or stop named sounds; step the players of this frame from a copy.
        _stepping.Clear();
        _stepping.AddRange(_soundPlayers);
        var dt = World.Time.DeltaTime;
        foreach (var player in _stepping)
        {
            try
            {
                player.Update(dt);
            }
            catch (Exception ex)
            {
                Log.Error($"SoundManager: the sound '{player.Name}' failed: {ex}");
            }
        }

        _stepping.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Registered.Value, this))
        {
            Registered.Value = null;
        }

        base.OnDestroy();
    }

    private static void Release(AudioSource? source)
    {
        if (source == null)
        {
            return;
        }

        source.Stop();
        Destroy(source);
    }

    private void ApplyLevel(AudioGroup group, float decibels) => World.Audio.SetGroupVolume(group, ToGain(decibels));

    private AudioSource NewSource(AudioGroup group)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.OutputGroup = group;
        return source;
    }
}
