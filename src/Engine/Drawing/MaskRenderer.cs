namespace Engine.Drawing;

/// <summary>
/// A clipping rectangle (in local space) for the renderers of its own object and of everything under it; the
/// backend draws them through the rectangle's world bounds as a scissor. The mask itself draws nothing.
/// Nested masks clip to the common part.
/// </summary>
public sealed class MaskRenderer : Renderer
{
    public Rect Area { get; set; } = new(-0.5f, -0.5f, 1f, 1f);
}
