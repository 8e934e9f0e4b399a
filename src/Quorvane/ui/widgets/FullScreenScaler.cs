using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Widgets;

/// <summary>Stretches a backdrop of one world unit to cover the main camera's view.</summary>
/// <remarks>The engine's sprites have no sliced or tiled drawing, so the object's own scale is always the one set.</remarks>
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
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(ScaleWidth ? height * cam.Aspect : scale.X, ScaleHeight ? height : scale.Y, scale.Z);
    }
}
