using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>
/// The animation routines every screen builds its motion from. Each operation returns a routine for the
/// engine's runner: the first step comes at once with an elapsed time of 0, every later step first adds the
/// frame time; on the first step whose time reaches the duration the end value is applied and the routine
/// ends in that step, so a duration of 0 or less applies the end value at once. Main thread only.
/// </summary>
/// <remarks>
/// No tween touches a node, sprite or text that has been destroyed: such a routine ends quietly at its next
/// step. The routines are iterators, so rewinding one fails.
/// </remarks>
public static partial class Effects
{
    private static float FrameTime => Time.DeltaTime;

    private static float Clamp01(float u) => Math.Clamp(u, 0f, 1f);

    private static float Lerp(float a, float b, float u) => a + ((b - a) * Clamp01(u));

    private static float Smooth(float a, float b, float u)
    {
        u = Clamp01(u);
        var s = (3f * u * u) - (2f * u * u * u);
        return (b * s) + (a * (1f - s));
    }
}
