namespace Engine.Drawing;

/// <summary>Draws shapes in the transform's local space, tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class ShapeRenderer : Renderer
{
    public List<Shape> Shapes { get; } = [];

    /// <summary>Replaces the shapes with one.</summary>
    public void SetShape(Shape shape)
    {
        Shapes.Clear();
        Shapes.Add(shape);
    }
}
