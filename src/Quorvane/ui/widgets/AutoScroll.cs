/*
 * After a pause, each frame raises T's local Y by Speed times the frame time until it reaches
 * StoppingPoint. Enabling or starting the component puts T back at its local origin and begins the
 * pause again.
 */
using Engine.Core;

namespace Quorvane.Ui.Widgets;

/// <summary>Rolls a panel upward by itself after a pause, and holds it at its stopping point.</summary>
public sealed class AutoScroll : Behaviour
{
    public const float StartDelay = 2f;

    private float _initialDelay = StartDelay;

    public Transform? T { get; set; }

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 1f;

    public float StoppingPoint { get; set; }

    protected override void OnEnable() => Restart();

    protected override void Start() => Restart();

    protected override void Update()
    {
        if (T == null)
        {
            return;
        }

        // The frame that uses up the delay still returns, so movement begins on the next one.
        if (_initialDelay > 0f)
        {
            _initialDelay -= Time.DeltaTime;
            return;
        }

        var position = T.LocalPosition;
        if (position.Y < StoppingPoint)
        {
            position.Y += Time.DeltaTime * Speed;
        }

        // Cuts off overshoot: from 2.95 a step of 0.1 gives 3.05, set back to a StoppingPoint of
        // 3.
        if (position.Y > StoppingPoint)
        {
            position.Y = StoppingPoint;
        }

        T.LocalPosition = position;
    }

    private void Restart()
    {
        if (T != null)
        {
            T.LocalPosition = System.Numerics.Vector3.Zero;
        }

        _initialDelay = StartDelay;
    }
}
