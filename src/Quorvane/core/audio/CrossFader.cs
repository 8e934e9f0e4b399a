using Engine.Audio;

namespace Quorvane.Core.Audio;

/// <summary>
/// A looping music channel that fades the current clip out and the next one in; the swap comes at the middle of
/// the fade, so half of <see cref="Duration"/> is silence falling and half is the new clip rising.
/// </summary>
public sealed class CrossFader(string name, AudioSource player, float maxVolume = 1f) : ISoundPlayer
{
    private AudioClip? _target;
    private float _timer = 1.5f;
    private bool _didSwitch;

    public string Name { get; set; } = name;

    /// <summary>The volume of a fully faded-in clip.</summary>
    public float MaxVolume { get; set; } = maxVolume;

    public AudioSource Player { get; set; } = player;

    /// <summary>The length of a whole fade in seconds, half out and half in.</summary>
    public float Duration { get; set; } = 1.5f;

    /// <summary>True while no fade runs.</summary>
    public bool IsIdle => _timer >= Duration;

    /// <summary>Starts a fade toward <paramref name="clip"/>; none fades to silence. Asking for the loaded clip changes nothing.</summary>
    public void SetTarget(AudioClip? clip)
    {
        if (Player.Clip != null)
        {
            if (ReferenceEquals(Player.Clip, clip))
            {
                return;
            }

            if (_didSwitch)
            {
                // Fading in (or done): fade out again from the volume the fade-in had reached.
                _didSwitch = false;
                _timer = _timer >= Duration ? 0f : Duration - _timer;
            }
        }
        else
        {
            _didSwitch = false;
            Player.Volume = 0f;
            _timer = 0.5f;
        }

        _target = clip;
    }

    public void Update(float dt)
    {
        if (_timer >= Duration)
        {
            return;
        }

        _timer += dt;
        var f = _timer / Duration;
        float fraction;
        if (f < 0.5f)
        {
            fraction = 1f - (2f * f);
        }
        else
        {
            if (!_didSwitch)
            {
                _didSwitch = true;
                Player.Stop();
                Player.Clip = _target;
                if (_target != null)
                {
                    Player.Play();
                }
            }

            fraction = (f - 0.5f) * 2f;
        }

        Player.Volume = fraction * MaxVolume;
    }
}
