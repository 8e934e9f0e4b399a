using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Effects;

/// <summary>Runs an object across the bottom of the screen, right to left, every <see cref="Duration"/> seconds while something loads.</summary>
public sealed class LoadingMarquee : Behaviour
{
    private float _timer;

    public float Duration { get; set; } = 5f;

    public float DistanceFromBottom { get; set; } = 0.25f;

    /// <summary>From just beyond the right edge to as far beyond the left; computed when it starts.</summary>
    public FloatRange XRange { get; private set; } = new(0f, 0f);

    protected override void Start()
    {
        base.Start();
        var cam = Camera.Main;
        var h = AspectPosition.HalfHeight(cam);
        var x = h * (cam?.Aspect ?? 1f) * 1.1f;
        XRange = new FloatRange(x, -x);
        Transform.LocalPosition = new Vector3(x, DistanceFromBottom - h, -1f);
    }

    protected override void Update()
    {
        _timer += Time.DeltaTime;
        var cycle = _timer / Duration;
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(XRange.LerpUnclamped(cycle - MathF.Floor(cycle)), position.Y, position.Z);
    }
}
