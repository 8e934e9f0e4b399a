using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>
/// Grows a panel from nothing to full size whenever it is enabled, and shrinks it back on <see cref="Close"/>. The
/// panel is authored at scale 1: the animation overwrites all three axes. Closing only ends in scale 0 and
/// <see cref="OnClose"/>; the owner hides or destroys the panel.
/// </summary>
public sealed class TransitionOpen : Behaviour
{
    public float Duration { get; set; } = 0.2f;

    /// <summary>Raised when a closing animation ends.</summary>
    public event Action? OnClose;

    /// <summary>Starts the opening animation; enabling the panel does this, and screens may replay it.</summary>
    public void HandleEnable() => StartCoroutine(CoAnimate(0f, 1f, closing: false));

    public void Close()
    {
        if (IsActiveAndEnabled)
        {
            StartCoroutine(CoAnimate(1f, 0f, closing: true));
        }
    }

    public void Toggle()
    {
        StopAllCoroutines();
        if (IsActiveAndEnabled)
        {
            Close();
            return;
        }

        GameObject.SetActive(true);
        // Activating may already have started an opening through OnEnable: one opening runs, from its start.
        StopAllCoroutines();
        HandleEnable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        HandleEnable();
    }

    private IEnumerator CoAnimate(float from, float to, bool closing)
    {
        for (var t = 0f; t < Duration; t += Time.DeltaTime)
        {
            var u = Math.Clamp(t / Duration, 0f, 1f);
            var v = from + ((to - from) * u * u * (3f - (2f * u)));
            Transform.LocalScale = new Vector3(v, v, v);
            yield return null;
        }

        Transform.LocalScale = new Vector3(to, to, to);
        if (closing)
        {
            OnClose?.Invoke();
        }
    }
}
