using System.Numerics;
using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// The drawable state of a world for one frame, collected on first read of <see cref="Views"/>: every active,
/// enabled camera in increasing depth, each with the visible renderers of the layers it shows. Valid only during
/// <see cref="IRenderBackend.Render"/>.
/// </summary>
public sealed class RenderFrame
{
    private readonly World _world;
    private List<RenderView>? _views;

    internal RenderFrame(World world) => _world = world;

    public World World => _world;

    public IReadOnlyList<RenderView> Views => _views ??= Collect();

    internal void Reset() => _views = null;

    private List<RenderView> Collect()
    {
        var cameras = _world.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        cameras.Sort((a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));

        var all = new List<(RenderItem Item, int Layer, int Order)>();
        var order = 0;
        foreach (var renderer in _world.FindObjectsOfType<Renderer>())
        {
            if (renderer is MaskRenderer || !renderer.IsDrawn)
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix;
            all.Add((new RenderItem(renderer, matrix, matrix.Translation.Z, ClipOf(renderer)), renderer.GameObject.Layer, order++));
        }

        all.Sort((a, b) => a.Item.Z != b.Item.Z ? b.Item.Z.CompareTo(a.Item.Z) : a.Order.CompareTo(b.Order));

        var views = new List<RenderView>(cameras.Count);
        foreach (var camera in cameras)
        {
            var items = new List<RenderItem>();
            foreach (var entry in all)
            {
                if (camera.ShowsLayer(entry.Layer))
                {
                    items.Add(entry.Item);
                }
            }

            views.Add(new RenderView(camera, items));
        }

        return views;
    }

    private static Rect? ClipOf(Renderer renderer)
    {
        Rect? clip = null;
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var mask = t.GameObject.GetComponent<MaskRenderer>();
            if (mask == null || !mask.IsDrawn)
            {
                continue;
            }

            var bounds = WorldBounds(t, mask.Area);
            clip = clip is { } inner ? inner.Intersect(bounds) : bounds;
        }

        return clip;
    }

    private static Rect WorldBounds(Transform transform, Rect local)
    {
        var matrix = transform.LocalToWorldMatrix;
        Span<Vector2> corners =
        [
            local.Min,
            new Vector2(local.X + local.Width, local.Y),
            local.Max,
            new Vector2(local.X, local.Y + local.Height),
        ];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var world = Vector3.Transform(new Vector3(corner, 0f), matrix);
            min = Vector2.Min(min, new Vector2(world.X, world.Y));
            max = Vector2.Max(max, new Vector2(world.X, world.Y));
        }

        return Rect.FromMinMax(min, max);
    }
}
