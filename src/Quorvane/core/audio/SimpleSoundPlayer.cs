using Engine.Audio;
using Engine.Core;

namespace Quorvane.Core.Audio;

/// <summary>Plays clips on its own object's audio source, for wiring to animation events and buttons.</summary>
public sealed class SimpleSoundPlayer : Behaviour
{
    private AudioSource? _soundSource;

    public AudioClip[] Clips { get; set; } = [];

    public void PlaySound()
    {
        if (_soundSource != null)
        {
            _soundSource.Play();
        }
    }

    /// <summary>Plays <see cref="Clips"/>[<paramref name="index"/>]; an index outside the list plays nothing.</summary>
    public void PlaySpecificSound(int index)
    {
        if (_soundSource == null || (uint)index >= (uint)Clips.Length)
        {
            return;
        }

        _soundSource.Clip = Clips[index];
        _soundSource.Play();
    }

    protected override void OnEnable() => _soundSource = GetComponent<AudioSource>();
}
