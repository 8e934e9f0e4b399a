using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Effects.Animators;

/// <summary>A waiting spinner in the bottom-right corner of the main camera's view.</summary>
public sealed class WaitingRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed { get; set; } = 20f;

    public float DistanceFromBottom { get; set; } = 0.25f;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            var h = camera.OrthographicSize;
            Transform.LocalPosition = new Vector3((h * camera.Aspect * 1.1f) - 1f, DistanceFromBottom - h, -1f);
        }
    }

    protected override void Update() => Transform.LocalRotation += Speed * Time.DeltaTime;
}
