using Engine.Audio;
using Engine.Diagnostics;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Opens the sound card through Raylib, or settles for silence.</summary>
public static class RaylibAudio
{
    /// <summary>
    /// Raylib's audio backend when a playback device opens; otherwise the silent backend, with one information line
    /// (a machine without a sound card is normal, not a fault). Needs no window.
    /// </summary>
    public static IAudioBackend Open()
    {
        RaylibLog.Install();
        var ready = false;
        using (AlsaErrorOutput.Quiet())
        {
            RaylibLog.Quietly(() =>
            {
                Rl.InitAudioDevice();
                ready = Rl.IsAudioDeviceReady();
            });
        }

        if (!ready)
        {
            Log.Info("RaylibAudio: no audio device could be opened; sound is off");
            return new SilentAudioBackend(recordRequests: false);
        }

        return new RaylibAudioBackend();
    }

    /// <summary>The engine's pan (-1 left, 0 centre, 1 right) as Raylib's (0 left, 0.5 centre, 1 right).</summary>
    public static float ToRaylibPan(float pan) => (Math.Clamp(pan, -1f, 1f) + 1f) / 2f;

    /// <summary>A voice's loudness: its own volume times its group's, each clamped to 0..1.</summary>
    public static float EffectiveVolume(float sourceVolume, float groupVolume) => Math.Clamp(sourceVolume, 0f, 1f) * Math.Clamp(groupVolume, 0f, 1f);
}
