using System.Numerics;
using Engine.Audio;

namespace Quorvane.Game.Seams;

/// <summary>
/// The gamepad rumble the ship's objects ask for. The ship cannot reach the input layer, so the composition root
/// points these hooks at the vibration manager; unset, the ship's objects simply do not rumble.
/// </summary>
public static class ShipRumble
{
    /// <summary>Intensity, world position, radius: a rumble for this frame that fades with distance.</summary>
    public static Action<float, Vector2, float>? AtPoint { get; set; }

    /// <summary>
    /// Intensity, world position, radius, duration in seconds, and the clip whose waveform shapes it (none for an
    /// even rumble): a timed rumble that fades with distance, with no fall-off over its time.
    /// </summary>
    public static Action<float, Vector2, float, float, AudioClip?>? Timed { get; set; }

    /// <summary>Left and right motor for this frame.</summary>
    public static Action<float, float>? Motors { get; set; }

    /// <summary>Ends every rumble at once.</summary>
    public static Action? ClearAll { get; set; }

    public static void Vibrate(float intensity, Vector2 position, float radius) => AtPoint?.Invoke(intensity, position, radius);

    public static void Vibrate(float intensity, Vector2 position, float radius, float duration, AudioClip? clip) =>
        Timed?.Invoke(intensity, position, radius, duration, clip);

    public static void Vibrate(float left, float right) => Motors?.Invoke(left, right);

    public static void Clear() => ClearAll?.Invoke();
}
