using Engine.Audio;
using Engine.Core;

namespace Quorvane.Frontend.MainMenu;

/// <summary>The menu's music, "MainBG": a slow, quiet loop of two soft chords, made once per world.</summary>
public static class MenuMusic
{
    public const string ClipName = "MainBG";
    public const int SampleRate = 22050;

    /// <summary>The loop's length in seconds: two chords of four seconds each.</summary>
    public const float LoopSeconds = 8f;

    private static readonly WorldLocal<AudioClip?> Clips = new();

    public static AudioClip Clip => Clips.Value ??= Make();

    private static AudioClip Make()
    {
        var samples = new float[(int)(LoopSeconds * SampleRate)];
        double[][] chords = [[220.0, 277.18, 329.63], [196.0, 246.94, 293.66]];
        var chordLength = samples.Length / chords.Length;

        // The main menu's first frame waits for the loop (about a million sines), so its pieces are made side by side;
        // every sample depends on its index alone, so the loop is the same however it is split.
        const int Pieces = 16;
        var pieceLength = (samples.Length + Pieces - 1) / Pieces;
        Parallel.For(0, Pieces, piece =>
        {
            var end = Math.Min(samples.Length, (piece + 1) * pieceLength);
            for (var i = piece * pieceLength; i < end; i++)
            {
                var chord = chords[i / chordLength];
                var local = (i % chordLength) / (double)chordLength;

                // Each chord swells and fades inside its half, so the loop's seam is silent.
                var envelope = Math.Sin(Math.PI * local);
                var t = i / (double)SampleRate;
                var value = 0.0;
                foreach (var frequency in chord)
                {
                    value += Math.Sin(2 * Math.PI * frequency * t) + (0.25 * Math.Sin(4 * Math.PI * frequency * t));
                }

                samples[i] = (float)(0.06 * envelope * envelope * value);
            }
        });

        return new AudioClip(ClipName, samples, SampleRate);
    }
}
