using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>
/// Stretches a backdrop to cover the main camera's view: a target drawn at a set size gets the view's size as its
/// drawn size, otherwise the object is scaled so that a backdrop of one world unit fills the view.
/// </summary>
public sealed class FullScreenScaler : Behaviour
{
    public SpriteRenderer? OptionalTarget { get; set; }

    public bool ScaleWidth { get; set; } = true;

    public bool ScaleHeight { get; set; } = true;

    protected override void OnEnable()
    {
        base.OnEnable();
        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        var height = cam.OrthographicSize * 2f;
        if (OptionalTarget != null && OptionalTarget.DrawSize is { } drawn)
        {
            OptionalTarget.DrawSize = new Vector2(ScaleWidth ? height * cam.Aspect : drawn.X, ScaleHeight ? height : drawn.Y);
            return;
        }

        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(ScaleWidth ? height * cam.Aspect : scale.X, ScaleHeight ? height : scale.Y, scale.Z);
    }
}
