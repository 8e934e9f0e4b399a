using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Screens.Tasks;

/// <summary>The shared pieces screens are drawn from: the framed panel and the labelled button.</summary>
public static class MinigameArt
{
    public static readonly Color PanelFill = new(0.24f, 0.31f, 0.40f);
    public static readonly Color PanelFrame = new(0.10f, 0.12f, 0.15f);
    public static readonly Color ButtonFill = new(0.30f, 0.62f, 0.36f);

    /// <summary>A filled panel with a dark frame, centred on <paramref name="parent"/> and drawn behind its children.</summary>
    public static ShapeRenderer Panel(GameObject parent, Vector2 size)
    {
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(parent.Transform, worldPositionStays: false);
        panel.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var shapes = panel.AddComponent<ShapeRenderer>();
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, PanelFill));
        shapes.Shapes.Add(Shape.Rectangle(Vector2.Zero, size, PanelFrame, filled: false, thickness: 0.12f));
        return shapes;
    }
}
