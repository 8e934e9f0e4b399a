using Engine.Audio;

namespace Quorvane.Core.Audio;

/// <summary>A named sound whose callback sets the source's volume (and pitch) every frame while it plays.</summary>
public sealed class DynamicSound(string name, AudioSource player) : ISoundPlayer
{
    /// <summary>Sets the source's volume, and may set its pitch, for a step of <paramref name="dt"/> seconds.</summary>
    public delegate void GetDynamicsFunction(AudioSource source, float dt);

    private GetDynamicsFunction _volumeFunc = static (_, _) => { };

    public string Name { get; set; } = name;

    public AudioSource Player { get; set; } = player;

    /// <summary>
    /// Loads <paramref name="clip"/> and plays it from the start. The callback first runs with a step of 1 s, so a
    /// callback that eases toward its target starts there.
    /// </summary>
    public void SetTarget(AudioClip? clip, GetDynamicsFunction volumeFunc)
    {
        _volumeFunc = volumeFunc;
        Player.Clip = clip;
        _volumeFunc(Player, 1f);
        Player.Play();
    }

    public void Update(float dt)
    {
        if (Player != null && Player.IsPlaying)
        {
            _volumeFunc(Player, dt);
        }
    }
}
