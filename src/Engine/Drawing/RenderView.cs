namespace Engine.Drawing;

/// <summary>What one camera sees: its renderers far to near (larger z first, ties in creation order).</summary>
public sealed class RenderView
{
    public RenderView(Camera camera, IReadOnlyList<RenderItem> items)
    {
        Camera = camera;
        Items = items;
        Buffer = [];
    }

    private RenderView(Camera camera, List<RenderItem> buffer)
    {
        Camera = camera;
        Items = buffer;
        Buffer = buffer;
    }

    public Camera Camera { get; internal set; }

    public IReadOnlyList<RenderItem> Items { get; }

    /// <summary>The list a frame fills and reuses; the same object as <see cref="Items"/> for views a frame made.</summary>
    internal List<RenderItem> Buffer { get; }

    internal static RenderView Reusable(Camera camera) => new(camera, new List<RenderItem>());
}
