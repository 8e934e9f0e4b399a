namespace Engine.Audio;

/// <summary>A voice that plays one clip at a time in one mixer group. Main thread only.</summary>
public interface IAudioSource : IDisposable
{
    AudioGroup Group { get; }

    AudioClip? Clip { get; set; }

    /// <summary>0 to 1, multiplied by the group's volume.</summary>
    float Volume { get; set; }

    /// <summary>Playback rate; 1 is normal, 2 an octave up and twice as fast.</summary>
    float Pitch { get; set; }

    /// <summary>-1 is full left, 0 centre, 1 full right.</summary>
    float Pan { get; set; }

    bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    bool IsPlaying { get; }

    /// <summary>Seconds into the clip.</summary>
    double Time { get; }

    /// <summary>Plays the clip from its start, restarting it when already playing.</summary>
    void Play();

    void Stop();
}
