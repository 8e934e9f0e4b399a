/*
 * Keeps three levels of sound state: one uploaded sound per clip, a list of live sources, and a
 * volume for each group. A source asks its backend for the clip's sound on the first Play and
 * makes an alias from it. From then on, setters on the source and group volume changes both end in
 * ApplySettings, which pushes the combined values to that alias. Update must run each frame,
 * because only Advance moves Time, restarts loops and clears IsPlaying at the end of a clip.
 */
using Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib's device. Each clip is uploaded once; each source plays it through an alias of its own,
/// so several sources can play one clip at once. Looping restarts the clip when it ends, checked every frame.
/// Main thread only; made by <see cref="RaylibAudio.Open"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by identity, so two clips with equal samples are uploaded separately. Entries stay
    /// until the backend is disposed.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Source> _sources = [];
    /// <summary>
    /// Indexed by the AudioGroup value, so a group numbered above 1 needs another entry here.
    /// </summary>
    private readonly float[] _groupVolumes = [1f, 1f];
    private bool _disposed;

    internal RaylibAudioBackend()
    {
    }

    public IAudioSource CreateSource(AudioGroup group)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var source = new Source(this, group);
        _sources.Add(source);
        return source;
    }

    public float GetGroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        _groupVolumes[(int)group] = Math.Clamp(volume, 0f, 1f);
        // Sources store only their own volume, so those in the group must recompute the product
        // for the device.
        foreach (var source in _sources)
        {
            if (source.Group == group)
            {
                source.ApplySettings();
            }
        }
    }

    public void Update(double deltaSeconds)
    {
        foreach (var source in _sources)
        {
            source.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Teardown order matters: aliases share their sound's sample data, so sources go first,
        // then sounds, then the device.
        _disposed = true;
        // Iterates over a copy because each source removes itself from the list as it is disposed.
        foreach (var source in _sources.ToArray())
        {
            source.Dispose();
        }

        foreach (var sound in _sounds.Values)
        {
            Rl.UnloadSound(sound);
        }

        _sounds.Clear();
        Rl.CloseAudioDevice();
    }

    /// <summary>
    /// Returns the cached upload or makes it on first use; null for a clip without frames, which is
    /// not cached.
    /// </summary>
    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        if (clip.FrameCount == 0)
        {
            return null;
        }

        // The pin need only last for the load, since Raylib copies the samples into a buffer of
        // its own.
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Source(RaylibAudioBackend owner, AudioGroup group) : IAudioSource
    {
        private AudioClip? _clip;
        private Sound? _alias;
        private float _volume = 1f;
        private float _pitch = 1f;
        private float _pan;
        private bool _disposed;

        public AudioGroup Group { get; } = group;

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                // Assigning the same clip again leaves playback running.
                if (ReferenceEquals(_clip, value))
                {
                    return;
                }

                // The alias belongs to the old clip; the next Play makes one for the new clip.
                Stop();
                ReleaseAlias();
                _clip = value;
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                ApplySettings();
            }
        }

        public float Pitch
        {
            get => _pitch;
            set
            {
                // Stored unclamped; limits are applied where the pitch is used.
                _pitch = value;
                ApplySettings();
            }
        }

        public float Pan
        {
            get => _pan;
            set
            {
                _pan = Math.Clamp(value, -1f, 1f);
                ApplySettings();
            }
        }

        public bool Loop { get; set; }

        public bool IsPlaying { get; private set; }

        public double Time { get; private set; }

        public void Play()
        {
            if (_disposed || _clip == null)
            {
                return;
            }

            if (_alias == null && owner.SoundOf(_clip) is { } sound)
            {
                _alias = Rl.LoadSoundAlias(sound);
            }

            // An empty clip still counts as playing here, without an alias, until the next Advance
            // ends it.
            Time = 0;
            IsPlaying = true;
            if (_alias is { } alias)
            {
                // A new alias starts with Raylib's defaults, so the settings must reach it before
                // it sounds.
                ApplySettings();
                Rl.StopSound(alias);
                Rl.PlaySound(alias);
            }
        }

        public void Stop()
        {
            if (_alias is { } alias)
            {
                Rl.StopSound(alias);
            }

            IsPlaying = false;
            Time = 0;
        }

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            Stop();
            ReleaseAlias();
            _disposed = true;
            owner._sources.Remove(this);
        }

        /// <summary>
        /// Does nothing before the first Play, which applies the stored values itself. A source at
        /// 0.5 in a group at 0.4 plays at 0.2.
        /// </summary>
        internal void ApplySettings()
        {
            if (_alias is not { } alias)
            {
                return;
            }

            Rl.SetSoundVolume(alias, RaylibAudio.EffectiveVolume(_volume, owner.GetGroupVolume(Group)));
            // The device gets at least 0.01, even for a zero or negative pitch.
            Rl.SetSoundPitch(alias, Math.Max(_pitch, 0.01f));
            Rl.SetSoundPan(alias, RaylibAudio.ToRaylibPan(_pan));
        }

        internal void Advance(double seconds)
        {
            if (!IsPlaying || _clip == null)
            {
                return;
            }

            // Time counts seconds of the clip, not of the clock: 0.1 s at pitch 2 adds 0.2.
            Time += seconds * Math.Max(_pitch, 0f);
            var length = _clip.LengthSeconds;
            var deviceDone = _alias is not { } alias || !Rl.IsSoundPlaying(alias);
            if (Time < length && !deviceDone)
            {
                return;
            }

            // The length check keeps the remainder below from dividing by zero, which would make
            // Time NaN.
            if (Loop && length > 0)
            {
                // Keeps the overshoot: in a 2 s clip, 2.1 becomes 0.1. If the device is still
                // sounding, a later Advance finds it finished and restarts it.
                Time %= length;
                if (_alias is { } looping && !Rl.IsSoundPlaying(looping))
                {
                    Rl.PlaySound(looping);
                }
            }
            else if (deviceDone || Time >= length)
            {
                IsPlaying = false;
                Time = 0;
            }
        }

        private void ReleaseAlias()
        {
            if (_alias is { } alias)
            {
                Rl.UnloadSoundAlias(alias);
                // Cleared so that a later Stop or release cannot touch the unloaded alias.
                _alias = null;
            }
        }
    }
}
