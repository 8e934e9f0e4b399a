/*
 * Synthesises the task screens' clips and plays or stops them through SoundManager. The static
 * fields build the clips when the class is initialised, each through Tone, Chirp or Noise, which
 * fill a sample array and wrap it in an AudioClip. A screen passes one of these fields to Play,
 * and the same field to Stop to end it.
 */
using Engine.Audio;
using Quorvane.Core.Audio;
using Quorvane.Core.Util;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// The task screens' clips, synthesised once per process: short tones, chirps and noise bursts. The clips are
/// immutable, so every world shares them.
/// </summary>
public static class TaskSounds
{
    /// <summary>
    /// Samples per second, so the 0.05 second click holds (int)(0.05 * 22050) = 1102 samples.
    /// </summary>
    private const int Rate = 22050;

    public static readonly AudioClip Click = Tone("TaskClick", 880f, 0.05f);
    public static readonly AudioClip Accept = Chirp("TaskAccept", 660f, 1320f, 0.25f);
    public static readonly AudioClip Reject = Chirp("TaskReject", 300f, 150f, 0.3f);
    public static readonly AudioClip On = Chirp("TaskOn", 440f, 880f, 0.12f);
    public static readonly AudioClip Off = Chirp("TaskOff", 880f, 440f, 0.12f);
    public static readonly AudioClip Shoot = Noise("TaskShoot", 0.15f, 1f);
    public static readonly AudioClip Explode = Noise("TaskExplode", 0.4f, 0.3f);
    public static readonly AudioClip Lever = Tone("TaskLever", 220f, 0.12f);
    public static readonly AudioClip GrinderStart = Noise("TaskGrinderStart", 0.5f, 0.6f);
    public static readonly AudioClip GrinderLoop = Noise("TaskGrinderLoop", 1f, 0.5f);
    public static readonly AudioClip GrinderEnd = Noise("TaskGrinderEnd", 0.4f, 0.4f);
    public static readonly AudioClip Slider = Chirp("TaskSlider", 200f, 400f, 0.6f);
    public static readonly AudioClip Land = Noise("TaskLand", 0.2f, 0.2f);
    public static readonly AudioClip Spinning = Tone("TaskSpinning", 110f, 1f);

    /// <summary>Plays a clip from its start at a pitch, when sound effects are allowed.</summary>
    public static void Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        if (Constants.ShouldPlaySfx())
        {
            SoundManager.Instance.PlaySoundImmediate(clip, false, volume, pitch);
        }
    }

    public static void Stop(AudioClip clip)
    {
        // Checked first so that stopping a clip does not reach for a manager that does not exist.
        if (SoundManager.InstanceExists)
        {
            SoundManager.Instance.StopSound(clip);
        }
    }

    private static AudioClip Tone(string name, float hz, float seconds) => Chirp(name, hz, hz, seconds);

    private static AudioClip Chirp(string name, float fromHz, float toHz, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var u = i / (float)samples.Length;
            // Summing the phase step by step keeps the wave continuous while the pitch glides.
            // Halfway through TaskAccept the pitch is 990 Hz, a step of about 0.282 radians.
            phase += 2 * Math.PI * (fromHz + ((toHz - fromHz) * u)) / Rate;
            samples[i] = (float)(0.4 * Math.Sin(phase) * (1f - u));
        }

        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Noise(string name, float seconds, float brightness)
    {
        var samples = new float[(int)(seconds * Rate)];
        // The state must not start at zero, because xorshift would then return zero forever.
        var state = 0x9E3779B9u;
        var last = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            // A fixed xorshift keeps the clip the same on every run.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = ((state & 0xFFFF) / 32768f) - 1f;
            // A one-pole low-pass filter: brightness 1 passes the noise unchanged, while 0.2 moves
            // only a fifth of the way to each new value and sounds duller.
            last += (white - last) * brightness;
            samples[i] = 0.4f * last * (1f - (i / (float)samples.Length));
        }

        return new AudioClip(name, samples, Rate);
    }
}
