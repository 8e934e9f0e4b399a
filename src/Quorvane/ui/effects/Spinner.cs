using Engine.Core;

namespace Quorvane.Ui.Effects;

/// <summary>Turns its object steadily: the wait animation while a service call runs.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second, clockwise.</summary>
    public float Speed { get; set; } = 270f;

    protected override void Update()
    {
        base.Update();
        Transform.LocalRotation -= Speed * Time.DeltaTime;
    }
}
