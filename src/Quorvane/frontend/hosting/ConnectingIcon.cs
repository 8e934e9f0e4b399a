/*
 * Spins a ring while a connection attempt runs; Play and Stop toggle its renderers and leave the
 * object active.
 */
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Frontend.Hosting;

/// <summary>The turning ring beside a connect button, shown only while its button connects.</summary>
public sealed class ConnectingIcon : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public const float Speed = 270f;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        SetVisible(true);
    }

    public void Stop()
    {
        IsPlaying = false;
        SetVisible(false);
    }

    protected override void Awake()
    {
        base.Awake();
        // Applies the current state rather than plain hiding, so a Play that came before Awake
        // still shows.
        SetVisible(IsPlaying);
    }

    protected override void Update()
    {
        if (IsPlaying)
        {
            // Scaled by frame time, a full turn takes 360 / 270, about 1.33 s.
            Transform.LocalRotation -= Speed * Time.DeltaTime;
        }
    }

    private void SetVisible(bool visible)
    {
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Visible = visible;
        }
    }
}
