namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps time: a source plays for its clip's length divided by the pitch, so game code that waits
/// for a sound to end behaves as with a sound card. Records every play and stop for tests, unless made with
/// <c>recordRequests: false</c>.
/// </summary>
/// <param name="recordRequests">False for a game that runs silent for a whole session (no sound card), where the
/// record would only grow.</param>
public sealed class SilentAudioBackend(bool recordRequests = true) : IAudioBackend
{
    private readonly List<Source> _sources = [];
    private readonly List<AudioRequest> _requests = [];
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public IReadOnlyList<AudioRequest> Requests => _requests;

    /// <summary>The names of the clips playing now, in the order their sources were made.</summary>
    public IEnumerable<string> PlayingClips => _sources.Where(s => s.IsPlaying && s.Clip != null).Select(s => s.Clip!.Name);

    public IAudioSource CreateSource(AudioGroup group)
    {
        var source = new Source(this, group);
        _sources.Add(source);
        return source;
    }

    public float GetGroupVolume(AudioGroup group) => group == AudioGroup.Music ? _musicVolume : _effectsVolume;

    public void SetGroupVolume(AudioGroup group, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (group == AudioGroup.Music)
        {
            _musicVolume = volume;
        }
        else
        {
            _effectsVolume = volume;
        }
    }

    public void Update(double deltaSeconds)
    {
        foreach (var source in _sources)
        {
            source.Advance(deltaSeconds);
        }
    }

    public void ClearRequests() => _requests.Clear();

    private void Record(string action, Source source)
    {
        if (recordRequests)
        {
            _requests.Add(new AudioRequest(action, source.Clip?.Name, source.Group, source.Volume, source.Pitch, source.Pan, source.Loop));
        }
    }

    private sealed class Source(SilentAudioBackend owner, AudioGroup group) : IAudioSource
    {
        public AudioGroup Group { get; } = group;

        public AudioClip? Clip { get; set; }

        public float Volume { get; set; } = 1f;

        public float Pitch { get; set; } = 1f;

        public float Pan { get; set; }

        public bool Loop { get; set; }

        public bool IsPlaying { get; private set; }

        public double Time { get; private set; }

        public void Play()
        {
            owner.Record("Play", this);
            Time = 0;
            IsPlaying = Clip != null;
        }

        public void Stop()
        {
            if (IsPlaying)
            {
                owner.Record("Stop", this);
            }

            IsPlaying = false;
            Time = 0;
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner._sources.Remove(this);
        }

        internal void Advance(double seconds)
        {
            if (!IsPlaying || Clip == null)
            {
                return;
            }

            Time += seconds * Math.Max(Pitch, 0f);
            var length = Clip.LengthSeconds;
            if (Time < length)
            {
                return;
            }

            if (Loop && length > 0)
            {
                Time %= length;
            }
            else
            {
                IsPlaying = false;
                Time = 0;
            }
        }
    }
}
