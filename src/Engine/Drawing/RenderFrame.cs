using Engine.Core;

namespace Engine.Drawing;

/// <summary>
/// The drawable state of a world for one frame, collected on first read of <see cref="Views"/>: every active,
/// enabled camera in increasing depth, each with the visible renderers of the layers it shows whose bounds
/// (<see cref="Renderer.TryGetLocalBounds"/>) meet its view; a renderer without bounds goes to every camera. Valid only during
/// <see cref="IRenderBackend.Render"/>: the views and their item lists are reused by the next frame.
/// </summary>
public sealed class RenderFrame
{
    private static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId);

    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<RenderView> _views = [];
    private readonly List<RenderView> _spareViews = [];
    private Candidate[] _candidates = [];
    private SortKey[] _keys = [];
    private bool _collected;

    private readonly Camera? _only;

    internal RenderFrame(World world) => _world = world;

    /// <summary>A frame of one camera alone, drawn whether or not the camera is enabled.</summary>
    internal RenderFrame(World world, Camera only)
    {
        _world = world;
        _only = only;
    }

    public World World => _world;

    public IReadOnlyList<RenderView> Views
    {
        get
        {
            if (!_collected)
            {
                Collect();
                _collected = true;
            }

            return _views;
        }
    }

    internal void Reset() => _collected = false;

    private void Collect()
    {
        _cameras.Clear();
        if (_only != null)
        {
            _cameras.Add(_only);
        }
        else
        {
            _world.CollectObjectsOfType(_cameras);
            _cameras.RemoveAll(static c => !c.IsActiveAndEnabled);
            _cameras.Sort(ByDepth);
        }

        _renderers.Clear();
        _world.CollectObjectsOfType(_renderers);
        if (_candidates.Length < _renderers.Count)
        {
            var size = Math.Max(_renderers.Count, _candidates.Length * 2);
            _candidates = new Candidate[size];
            _keys = new SortKey[size];
        }

        var count = 0;
        foreach (var renderer in _renderers)
        {
            if (renderer is MaskRenderer || !renderer.IsDrawn)
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorldMatrix;
            var bounded = renderer.TryGetLocalBounds(out var local);
            var bounds = bounded ? local.TransformedBy(matrix) : default;
            _candidates[count] = new Candidate(new RenderItem(renderer, matrix, matrix.Translation.Z, ClipOf(renderer)), renderer.GameObject.Layer, bounded, bounds);
            _keys[count] = new SortKey(matrix.Translation.Z, count);
            count++;
        }

        _renderers.Clear();

        // Far to near; the index breaks ties, so equal depths keep the order the renderers were found in.
        _keys.AsSpan(0, count).Sort(static (a, b) => a.Z != b.Z ? b.Z.CompareTo(a.Z) : a.Index.CompareTo(b.Index));

        RecycleViews();
        foreach (var camera in _cameras)
        {
            var view = TakeView(camera);
            var items = view.Buffer;
            var seen = camera.ViewRect;
            for (var i = 0; i < count; i++)
            {
                ref readonly var candidate = ref _candidates[_keys[i].Index];
                if ((!candidate.Bounded || seen.Overlaps(candidate.Bounds)) && camera.Shows(candidate.Item.Renderer, candidate.Layer))
                {
                    items.Add(candidate.Item);
                }
            }

            _views.Add(view);
        }

        // Drop the references so destroyed renderers are not kept alive by the buffer.
        Array.Clear(_candidates, 0, count);
    }

    private void RecycleViews()
    {
        foreach (var view in _views)
        {
            view.Buffer.Clear();
            _spareViews.Add(view);
        }

        _views.Clear();
    }

    private RenderView TakeView(Camera camera)
    {
        if (_spareViews.Count == 0)
        {
            return RenderView.Reusable(camera);
        }

        var view = _spareViews[^1];
        _spareViews.RemoveAt(_spareViews.Count - 1);
        view.Camera = camera;
        return view;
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

            var bounds = mask.Area.TransformedBy(t.LocalToWorldMatrix);
            clip = clip is { } inner ? inner.Intersect(bounds) : bounds;
        }

        return clip;
    }

    private readonly record struct Candidate(RenderItem Item, int Layer, bool Bounded, Rect Bounds);

    private readonly record struct SortKey(float Z, int Index);
}
