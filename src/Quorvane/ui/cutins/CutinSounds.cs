/*
 * Computes short mono sound clips sample by sample and keeps them in static fields, so they are
 * made once when the class is first used. Chord mixes sine tones under a fading envelope, and Thud
 * mixes a falling tone with noise.
 */
using Engine.Audio;

namespace Quorvane.Ui.Cutins;

/// <summary>The cut-ins' and end screen's sounds, synthesised once: stingers are falling chords, the blow a thud.</summary>
public static class CutinSounds
{
    private const int Rate = 22050;

    /// <summary>The kill's opening: a low minor chord that falls a little.</summary>
    public static readonly AudioClip KillStinger = Chord("cutin kill stinger", [110f, 130.8f, 164.8f], 0.9f, 0.97f);

    /// <summary>The blow: a short low thud with a noisy edge.</summary>
    public static readonly AudioClip KillBlow = Thud("cutin kill blow", 0.35f);

    /// <summary>The role reveal: a rising, suspended chord.</summary>
    public static readonly AudioClip IntroStinger = Chord("cutin intro stinger", [220f, 293.7f, 329.6f], 2.2f, 1.02f);

    public static readonly AudioClip CrewStinger = Chord("end crew stinger", [261.6f, 329.6f, 392f, 523.3f], 3f, 1f);

    public static readonly AudioClip ImpostorStinger = Chord("end impostor stinger", [98f, 116.5f, 146.8f], 3f, 0.98f);

    public static readonly AudioClip DisconnectStinger = Chord("end disconnect stinger", [196f, 246.9f], 1.5f, 0.95f);

    /// <summary>
    /// Needs at least one note, since the mix is divided by their number. The length is in seconds,
    /// so 3 s makes 66150 samples.
    /// </summary>
    private static AudioClip Chord(string name, float[] notes, float seconds, float glide)
    {
        var count = (int)(Rate * seconds);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var u = i / (float)count;
            // The factor runs from 1 to glide over the clip. As it multiplies the growing time,
            // the pitch heard shifts about twice as far: a glide of 0.97 ends near 0.94 of the
            // note.
            var bend = 1f + ((glide - 1f) * u);
            // Rises to full in 1/40 s, so the clip does not start with a click.
            var attack = MathF.Min(1f, t * 40f);
            var envelope = attack * (1f - u) * (1f - u);
            var sum = 0f;
            foreach (var hz in notes)
            {
                sum += MathF.Sin(2f * MathF.PI * hz * bend * t);
            }

            // Dividing by the number of notes keeps the mix within 0.35 either way, however many
            // there are.
            samples[i] = 0.35f * envelope * sum / notes.Length;
        }

        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Thud(string name, float seconds)
    {
        var count = (int)(Rate * seconds);
        var samples = new float[count];
        // A fixed seed gives the same noise for the blow each time it is made.
        var random = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var u = i / (float)count;
            var body = MathF.Sin(2f * MathF.PI * (90f - (50f * u)) * t);
            var noise = ((float)random.NextDouble() * 2f) - 1f;
            // The noise fades faster than the tone: halfway through their weights are 0.05 and
            // 0.4. At the start they can add up to 1.2, hence the clamp.
            samples[i] = Math.Clamp(((0.8f * body) + (0.4f * noise * (1f - u) * (1f - u))) * (1f - u), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }
}
