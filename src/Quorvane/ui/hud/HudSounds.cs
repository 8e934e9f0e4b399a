/*
 * Builds the HUD's three clips in code when the class is first used. Chime writes the notes one
 * after another into a single mono buffer, and the static fields keep the results for reuse.
 */
using Engine.Audio;

namespace Quorvane.Ui.Hud;

/// <summary>The HUD's sounds, synthesised once: the short chimes of tasks and notices.</summary>
public static class HudSounds
{
    private const int Rate = 22050;

    public static readonly AudioClip TaskComplete = Chime("hud task complete", [660f, 880f, 1320f], 0.12f);

    public static readonly AudioClip TaskUpdate = Chime("hud task step", [880f], 0.08f);

    public static readonly AudioClip Notification = Chime("hud notice", [990f, 740f], 0.1f);

    private static AudioClip Chime(string name, float[] notes, float noteSeconds)
    {
        // Samples per note; 0.12 s at 22050 samples a second gives about 2646.
        var perNote = (int)(Rate * noteSeconds);
        var samples = new float[perNote * notes.Length];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                var t = i / (float)Rate;
                // Fades each note from full level to almost silence, so the next one starts
                // without a click.
                var envelope = 1f - (i / (float)perNote);
                samples[(n * perNote) + i] = 0.3f * envelope * MathF.Sin(2f * MathF.PI * notes[n] * t);
            }
        }

        return new AudioClip(name, samples, Rate);
    }
}
