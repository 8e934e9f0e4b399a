namespace Engine.Audio;

/// <summary>Plays the game's sounds. Main thread only; the world calls <see cref="Update"/> once per frame.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(AudioGroup group);

    /// <summary>0 to 1.</summary>
    float GetGroupVolume(AudioGroup group);

    void SetGroupVolume(AudioGroup group, float volume);

    /// <summary>Advances playback by a frame of host time (streams refill, finished voices stop).</summary>
    void Update(double deltaSeconds);
}
