namespace Engine.Drawing;

/// <summary>What one camera sees: its renderers far to near (larger z first, ties in creation order).</summary>
public sealed class RenderView(Camera camera, IReadOnlyList<RenderItem> items)
{
    public Camera Camera { get; } = camera;

    public IReadOnlyList<RenderItem> Items { get; } = items;
}
