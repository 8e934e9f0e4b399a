using System.Collections;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A spinning icon that can also pulse green, shown and hidden with a short scale animation; the game list's refresh indicator.</summary>
public sealed class SpinAnimator : Behaviour
{
    public enum States
    {
        Visible = 0,
        Invisible = 1,
        Spinning = 2,
        Pulsing = 3,
    }

    /// <summary>Degrees per second while spinning.</summary>
    public float Speed { get; set; } = 60f;

    /// <summary>The input hint shown beside the icon.</summary>
    public GameObject? InputGlyph { get; set; }

    public States CurState { get; private set; } = States.Visible;

    public void Appear()
    {
        if (CurState != States.Invisible)
        {
            return;
        }

        CurState = States.Visible;
        GameObject.SetActive(true);
        InputGlyph?.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(Effects.ScaleIn(Transform, 0f, 1f, 0.125f));
    }

    public void Disappear()
    {
        if (CurState == States.Invisible)
        {
            return;
        }

        CurState = States.Invisible;
        StopAllCoroutines();
        StartCoroutine(CoDisappear());
    }

    /// <summary>Cycles the sprite between white and green without end; stops nothing, so a spin goes on.</summary>
    public void StartPulse()
    {
        if (CurState == States.Pulsing)
        {
            return;
        }

        CurState = States.Pulsing;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            StartCoroutine(Effects.CycleColors(sprite, Color.White, Color.Green, 1f, float.MaxValue));
        }
    }

    public void Play()
    {
        CurState = States.Spinning;
        InputGlyph?.SetActive(false);
    }

    protected override void Update()
    {
        if (CurState == States.Spinning)
        {
            Transform.LocalRotation += Speed * Time.DeltaTime;
        }
    }

    private IEnumerator CoDisappear()
    {
        yield return Effects.ScaleIn(Transform, 1f, 0f, 0.125f);
        GameObject.SetActive(false);
        InputGlyph?.SetActive(false);
    }
}
