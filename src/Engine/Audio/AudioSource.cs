using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A voice of the world's audio backend owned by a game object: it keeps the clip and settings, makes the backend
/// voice on first play in <see cref="OutputGroup"/>, and releases it when the component or its object is destroyed.
/// Nothing plays on its own; call <see cref="Play"/>. Main thread only.
/// </summary>
/// <remarks>
/// Destruction is deferred to the end of the frame; stop the source first when it must fall silent at once.
/// A destroyed source compares equal to null and ignores <see cref="Play"/>.
/// </remarks>
public sealed class AudioSource : Component
{
    private IAudioSource? _voice;
    private AudioGroup _group = AudioGroup.Effects;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _loop;

    /// <summary>The mixer group it plays in; changing it while a voice exists stops that voice.</summary>
    public AudioGroup OutputGroup
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group = value;
            ReleaseVoice();
        }
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (_voice != null)
            {
                _voice.Clip = value;
            }
        }
    }

    /// <summary>Held within 0 to 1; multiplied by the group's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    /// <summary>Playback rate; 1 is normal.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null)
            {
                _voice.Pitch = value;
            }
        }
    }

    /// <summary>-1 is full left, 0 centre, 1 full right.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = Math.Clamp(value, -1f, 1f);
            if (_voice != null)
            {
                _voice.Pan = _pan;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != null)
            {
                _voice.Loop = value;
            }
        }
    }

    /// <summary>True from <see cref="Play"/> of a clip until it ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip.</summary>
    public double Time => _voice?.Time ?? 0;

    /// <summary>Plays the clip from its start, restarting it when already playing. Without a clip nothing plays.</summary>
    public void Play()
    {
        if (IsDestroyRequested)
        {
            return;
        }

        Voice().Play();
    }

    public void Stop() => _voice?.Stop();

    protected override void OnDestroy()
    {
        ReleaseVoice();
        base.OnDestroy();
    }

    private IAudioSource Voice()
    {
        if (_voice != null)
        {
            return _voice;
        }

        var voice = World.Audio.CreateSource(_group);
        voice.Clip = _clip;
        voice.Volume = _volume;
        voice.Pitch = _pitch;
        voice.Pan = _pan;
        voice.Loop = _loop;
        _voice = voice;
        return voice;
    }

    private void ReleaseVoice()
    {
        if (_voice == null)
        {
            return;
        }

        _voice.Stop();
        _voice.Dispose();
        _voice = null;
    }
}
