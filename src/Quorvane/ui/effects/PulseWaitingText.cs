using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>Makes an object breathe, growing to 1.25 and back to 1 on a smooth step, for as long as it lives.</summary>
public sealed class PulseWaitingText : Behaviour
{
    public const float PeakScale = 1.25f;

    /// <summary>Authored with the text it pulses; not read.</summary>
    public Transform? TextSource { get; set; }

    /// <summary>Seconds for each of the grow and the shrink.</summary>
    public float Duration { get; set; } = 1f;

    protected override void Awake()
    {
        base.Awake();
        StartCoroutine(CoPulse());
    }

    private IEnumerator CoPulse()
    {
        while (true)
        {
            for (var t = 0f; t < Duration; t += Time.DeltaTime)
            {
                Apply(1f, PeakScale, t / Duration);
                yield return null;
            }

            Apply(1f, PeakScale, 1f);
            for (var t = 0f; t < Duration; t += Time.DeltaTime)
            {
                Apply(PeakScale, 1f, t / Duration);
                yield return null;
            }

            Apply(PeakScale, 1f, 1f);
            if (Duration <= 0f)
            {
                // Both phases were instant: without a frame between cycles the routine would never yield.
                yield return null;
            }
        }
    }

    private void Apply(float from, float to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        var v = from + ((to - from) * u * u * (3f - (2f * u)));
        Transform.LocalScale = new Vector3(v, v, v);
    }
}
