using Engine.Audio;
using Engine.Core;

namespace Quorvane.Core.Audio;

/// <summary>Starts a scene's music when its object is made, optionally silencing everything before.</summary>
public sealed class SoundStarter : Behaviour
{
    /// <summary>The name of the music channel to fade (not the object's name).</summary>
    public new string Name { get; set; } = "";

    public AudioClip? SoundToPlay { get; set; }

    public bool StopAll { get; set; }

    public float Volume { get; set; } = 1f;

    protected override void Awake()
    {
        base.Awake();
        if (StopAll)
        {
            SoundManager.Instance.StopAllSound();
        }

        SoundManager.Instance.CrossFadeSound(Name, SoundToPlay, Volume, 0f);
    }
}
