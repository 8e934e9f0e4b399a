/*
 * Runs the crew page's wave of figures. While the page is enabled, Run turns the elapsed time into
 * a number of visible figures and starts PopIn or PopOut as that number rises or falls. The list
 * acts as a stack: the last figure in is the first out.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Platform;

namespace Quorvane.Frontend.HowToPlay;

/// <summary>The page where crewmates pop in one after another and out again, in a slow endless wave.</summary>
public sealed class Scene0Controller : SceneController
{
    public const float PopInDuration = 0.2f;

    public float Duration { get; set; } = 3f;

    public List<Renderer> ExtraBoys { get; } = [];

    /// <summary>Time fraction to scale: a little overshoot, then settling at full size.</summary>
    public Func<float, float> PopInCurve { get; set; } = t => MathF.Min(1.15f, t * 1.15f) - (0.15f * MathF.Max(0f, (t - 0.75f) * 4f));

    /// <summary>Time fraction to scale: a quick swell, then shrinking away.</summary>
    public Func<float, float> PopOutCurve { get; set; } = t => MathF.Max(0f, 1f + (0.2f * MathF.Sin(MathF.PI * t)) - (t * t));

    public float OutDuration { get; set; } = 0.2f;

    public IEnumerator Run()
    {
        var elapsed = 0f;
        var kept = 0;
        while (true)
        {
            // Swings smoothly from 0 to the figure count and back, taking Duration each way. With
            // ten figures and 3 seconds it gives 0 at the start, 5 at 1.5, 10 at 3 and 0 again at
            // 6.
            var wave = (MathF.Cos(MathF.PI + (MathF.PI * elapsed / Duration)) + 1f) / 2f * ExtraBoys.Count;
            var index = (int)Math.Round(wave, MidpointRounding.ToEven);
            if (index > kept)
            {
                // Going up, the old count is the index of the next hidden figure; going down, the
                // new count is that of the last one shown. From 10 to 9, figure 9 leaves.
                StartCoroutine(PopIn(ExtraBoys[kept]));
                kept = index;
            }
            else if (index < kept)
            {
                kept = index;
                StartCoroutine(PopOut(ExtraBoys[kept]));
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }
    }

    public IEnumerator PopIn(Renderer boy)
    {
        boy.GameObject.SetActive(true);
        for (var t = 0f; t < PopInDuration; t += Time.DeltaTime)
        {
            // The default curve gives 0 at the start, 0.8625 at three quarters and 1 at the end.
            Scale(boy, PopInCurve(t / PopInDuration));
            yield return null;
        }

        Scale(boy, 1f);
    }

    public IEnumerator PopOut(Renderer boy)
    {
        boy.GameObject.SetActive(true);
        for (var t = 0f; t < OutDuration; t += Time.DeltaTime)
        {
            Scale(boy, PopOutCurve(t / OutDuration));
            yield return null;
        }

        Scale(boy, 1f);
        boy.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(Run());
    }

    /// <summary>
    /// Hides the figures because Run begins again from a count of zero when the page is next
    /// enabled.
    /// </summary>
    protected override void OnDisable()
    {
        StopAllCoroutines();
        foreach (var boy in ExtraBoys)
        {
            boy.GameObject.SetActive(false);
        }

        base.OnDisable();
    }

    private static void Scale(Renderer boy, float scale) => boy.Transform.LocalScale = new Vector3(scale, scale, 1f);
}
