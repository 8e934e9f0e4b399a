using System.Numerics;
using Engine.Core;
using Quorvane.Core.Util;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>Bobs its object up and down; with the default shift of 1 it rests at the top half of each cycle.</summary>
public sealed class HoverAnimBehaviour : Behaviour
{
    private float _offset;

    public FloatRange YMovement { get; set; } = new(0f, 0.1f);

    public float Speed { get; set; } = 1f;

    public float Shift { get; set; } = 1f;

    protected override void Start() => _offset = UniformRandom.Range(0f, 10f);

    protected override void Update()
    {
        var y = YMovement.Lerp(Shift + (0.5f * MathF.Sin((Time.CurrentTime + _offset) * Speed)));
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
