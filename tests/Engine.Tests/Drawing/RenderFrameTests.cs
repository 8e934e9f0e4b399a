/*
 * Checks what the world hands its render backend each frame: one view per enabled camera, ordered
 * by depth, each listing the renderers to draw from far to near. Tests enter a headless host,
 * install a recording backend, build cameras and sprites with the helpers, then call Step, which
 * makes the world render into the backend. Visibility, layers, masks, view bounds and excluded
 * hierarchies decide what a view lists. The last tests cover the release of render targets and the
 * mapping between screen pixels and world points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public sealed class RenderFrameTests
{
    [Fact]
    public void ViewsListVisibleRenderersFarToNearPerCameraLayer()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new CapturingBackend();
        host.World.RenderBackend = capture;
        // Created before the main camera but with the greater depth, so the expected order of
        // views comes from Depth and not from creation. The two culling masks are complements:
        // layer 5 goes only to this camera, the other layers only to the main one.
        var ui = MakeCamera("ui", depth: 1, cullingMask: 1 << 5);
        var main = MakeCamera("main", depth: 0, cullingMask: ~(1 << 5));
        Sprite("near", z: -1f);
        Sprite("far", z: 2f);
        Sprite("middle", z: 0.5f);
        Sprite("tied", z: 0.5f);
        Sprite("hidden", z: 0f).Visible = false;
        Sprite("inactive", z: 0f).GameObject.SetActive(false);
        Sprite("button", z: 0f).GameObject.Layer = 5;

        host.Step();

        Assert.Equal([main, ui], capture.Views.Select(v => v.Camera));
        // A larger z is farther away: 2, then 0.5 twice, then -1. "middle" precedes "tied" because
        // it was created first.
        Assert.Equal(["far", "middle", "tied", "near"], capture.Views[0].Items.Select(i => i.Renderer.Name));
        Assert.Equal(["button"], capture.Views[1].Items.Select(i => i.Renderer.Name));
    }

    /// <summary>
    /// Null leaves the property unset, which must draw as well; of the codes listed here only 1
    /// hides the sprite.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(8, true)]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void OnlyTheNeverPassingMaskTestHidesARenderer(int? mask, bool drawn)
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new CapturingBackend();
        host.World.RenderBackend = capture;
        MakeCamera("main", 0, -1);
        var sprite = Sprite("lit only", z: 0f);
        if (mask is { } code)
        {
            sprite.Properties.SetInt(Renderer.MaskProperty, code);
        }

        host.Step();

        Assert.Equal(drawn, sprite.IsDrawn);
        Assert.Equal(drawn ? ["lit only"] : [], capture.Views[0].Items.Select(i => i.Renderer.Name));
    }

    [Fact]
    public void EachFrameSeesTheRenderersAsTheyAreThenWithTiesInCreationOrder()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new NameCapture();
        host.World.RenderBackend = capture;
        MakeCamera("main", 0, -1);
        var overlay = MakeCamera("overlay", 1, -1);

        // Many equal depths: an unstable sort would shuffle them.
        var random = new Random(7);
        var sprites = new List<SpriteRenderer>();
        // Forty sprites share the three depths 0, 1 and 2, so at least one depth holds 14 or more
        // of them.
        for (var i = 0; i < 40; i++)
        {
            sprites.Add(Sprite($"s{i:00}", z: random.Next(3)));
        }

        host.Step();
        var first = capture.Frames[^1];
        // OrderByDescending is a stable sort, so equal depths keep the list's order, which is the
        // order of creation.
        var expected = sprites.OrderByDescending(s => s.Transform.Position.Z).Select(s => s.Name).ToList();
        Assert.Equal([expected, expected], first);

        // Four changes between frames, each of which would show if the lists were carried over: a
        // hidden sprite, one moved to the far end, a destroyed one and a disabled camera.
        sprites[5].Visible = false;
        sprites[10].Transform.LocalPosition = new Vector3(0f, 0f, 9f);
        EngineObject.Destroy(sprites[20].GameObject);
        overlay.Enabled = false;
        host.Step();
        // Created after a frame has already seen the other changes, so it has to join lists that
        // were built before it existed.
        var late = Sprite("late", z: 0f);
        host.Step();

        // The filter drops the destroyed sprite by index before the sort below reads any
        // Transform. Appending "late" puts it last among the sprites at depth 0.
        var kept = sprites.Where((_, i) => i is not (5 or 20)).Append(late);
        Assert.Equal([kept.OrderByDescending(s => s.Transform.Position.Z).Select(s => s.Name).ToList()], capture.Frames[^1]);
    }

    [Fact]
    public void MasksClipTheRenderersUnderThem()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new CapturingBackend();
        host.World.RenderBackend = capture;
        MakeCamera("main", 0, -1);
        var outer = new GameObject("outer");
        outer.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        // Areas are local to their object. With the object at x 3 this one covers x 1 to 5 and y
        // -1 to 1 in the world.
        outer.AddComponent<MaskRenderer>().Area = new Rect(-2f, -1f, 4f, 2f);
        var inner = new GameObject("inner");
        inner.Transform.SetParent(outer.Transform, false);
        // The inner object sits at its parent's position, so this covers x 3 to 8 and y -5 to 5.
        // Its overlap with the outer area is x 3 to 5 and y -1 to 1, the clip expected below.
        inner.AddComponent<MaskRenderer>().Area = new Rect(0f, -5f, 5f, 10f);
        var clipped = Sprite("clipped", 0f);
        clipped.Transform.SetParent(inner.Transform, false);
        Sprite("free", 1f);

        host.Step();

        var items = capture.Views[0].Items.ToDictionary(i => i.Renderer.Name);
        // Only the two sprites count: the mask renderers are not items themselves.
        Assert.Equal(2, items.Count);
        Assert.Null(items["free"].Clip);
        Assert.Equal(new Rect(3f, -1f, 2f, 2f), items["clipped"].Clip);
        Assert.Equal(new Vector3(3f, 0f, 0f), items["clipped"].LocalToWorld.Translation);
    }

    [Fact]
    public void EachCameraGetsOnlyTheRenderersWhoseBoundsMeetItsViewAndTextEverywhere()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new NameCapture();
        host.World.RenderBackend = capture;
        var main = MakeCamera("main", depth: 0, cullingMask: -1);
        main.OrthographicSize = 1f;
        // A square target and a half height of 1 give this view x 19 to 21 and y -1 to 1. Its
        // depth of -1 makes it the first view.
        var feed = MakeCamera("feed", depth: -1, cullingMask: -1);
        feed.RenderTarget = "feed";
        feed.RenderTargetWidth = 100;
        feed.RenderTargetHeight = 100;
        feed.OrthographicSize = 1f;
        feed.Transform.Position = new Vector3(20f, 0f, 0f);

        // The sprites are a unit square above and right of their pivot; the main view spans x -1.78..1.78.
        Sprite("centre", 0f);
        // Reaches from 1.7 to 2.7 across and 0.9 to 1.9 up, so just one corner lies inside the
        // main view.
        Sprite("edge", 0f).Transform.LocalPosition = new Vector3(1.7f, 0.9f, 0f);
        Sprite("beyond", 0f).Transform.LocalPosition = new Vector3(2.5f, 0f, 0f);
        Sprite("atFeed", 0f).Transform.LocalPosition = new Vector3(19.5f, -0.5f, 0f);
        // Both ends and the pivot lie outside the feed's view, yet the line crosses it, so a test
        // of points alone would miss it.
        var wide = new GameObject("wide").AddComponent<ShapeRenderer>();
        wide.SetShape(Shape.Line(new Vector2(-30f, 0f), new Vector2(30f, 0f), Color.White, 0.1f));
        // The negative scale turns the unit square to the left of its pivot: it covers x 1.2 to
        // 2.2 and meets the view's edge at 1.78, although the pivot is outside.
        var mirrored = Sprite("mirrored", 0f);
        mirrored.Transform.LocalPosition = new Vector3(2.2f, 0f, 0f);
        mirrored.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // Lies at x 40 to 41, outside both views, so it must appear in neither list.
        var mesh = new GameObject("farMesh").AddComponent<MeshRenderer>();
        mesh.Vertices = [new(40f, 0f, 0f), new(41f, 0f, 0f), new(41f, 1f, 0f)];
        mesh.Triangles = [0, 1, 2];
        // Also far outside both views, yet expected in both: text is listed whatever its position.
        var label = new GameObject("label").AddComponent<TextRenderer>();
        label.Text = "far away";
        label.Transform.LocalPosition = new Vector3(60f, 0f, 0f);

        host.Step();

        var views = capture.Frames[^1];
        Assert.Equal(["atFeed", "wide", "label"], views[0]);
        Assert.Equal(["centre", "edge", "wide", "mirrored", "label"], views[1]);
    }

    [Fact]
    public void ACameraLeavesOutTheRenderersUnderItsExcludedRootAndTheOthersStillSeeThem()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var capture = new NameCapture();
        host.World.RenderBackend = capture;
        var main = MakeCamera("main", depth: 0, cullingMask: -1);
        var feed = MakeCamera("feed", depth: -1, cullingMask: -1);
        feed.RenderTarget = "feed";
        feed.ExcludedRoot = main.Transform;
        Sprite("world", z: 0f);
        Sprite("hud", z: -1f).Transform.SetParent(main.Transform, worldPositionStays: false);
        var deep = Sprite("screen part", z: -2f);
        deep.Transform.SetParent(new GameObject("screen").Transform, worldPositionStays: false);
        // Puts the sprite two levels below the main camera, so the exclusion has to follow the
        // whole chain of parents and not just the direct one.
        deep.Transform.Parent!.SetParent(main.Transform, worldPositionStays: false);

        host.Step();

        Assert.Equal([["world"], ["world", "hud", "screen part"]], capture.Frames[^1]);
    }

    [Fact]
    public void ADestroyedCameraGivesItsRenderTargetBackAndOneWithoutATargetGivesNothing()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        var targets = new ReleaseRecorder();
        host.World.RenderBackend = targets;
        var feed = MakeCamera("feed", 0, -1);
        feed.RenderTarget = "feed 1";
        var screen = MakeCamera("screen", 0, -1);
        host.Step();

        EngineObject.Destroy(feed.GameObject);
        EngineObject.Destroy(screen.GameObject);
        // Destroy does not release the target at once; that happens during the next step.
        Assert.Empty(targets.Released);
        host.Step();

        Assert.Equal(["feed 1"], targets.Released);
    }

    [Fact]
    public void CameraMapsScreenPixelsToWorldAndBack()
    {
        using var host = new HeadlessHost();
        using var enter = host.Enter();
        host.World.ScreenWidth = 800;
        host.World.ScreenHeight = 600;
        var camera = MakeCamera("main", 0, -1);
        camera.OrthographicSize = 3f;
        camera.Transform.LocalPosition = new Vector3(1f, 2f, -10f);

        Assert.Same(camera, Camera.Main);
        // A half height of 3 shows 6 units over 600 pixels, so 100 pixels make one unit and the
        // view is 8 units wide. Pixel (0, 0) is the top left corner: x is 1 - 4 = -3 and y is 2 +
        // 3 = 5, since pixel rows count downwards.
        Assert.Equal(new Vector2(1f, 2f), camera.ScreenToWorldPoint(new Vector2(400f, 300f)));
        Assert.Equal(new Vector2(-3f, 5f), camera.ScreenToWorldPoint(new Vector2(0f, 0f)));
        Assert.Equal(new Vector2(800f, 600f), camera.WorldToScreenPoint(new Vector2(5f, -1f)));
    }

    [Fact]
    public void ClickingAtAWorldPointGoesThroughTheMainCamera()
    {
        using var host = new HeadlessHost();
        using (host.Enter())
        {
            MakeCamera("main", 0, -1);
        }

        host.ClickAtWorld(new Vector2(0f, 3f));
        // The click becomes visible in the input state only once a frame has run.
        host.Step();

        // The point is at the middle of the width and on the top edge of the camera's default
        // view, hence pixel row 0.
        Assert.Equal(new Vector2(640f, 0f), host.World.Input.MousePosition);
        Assert.True(host.World.Input.WasMousePressed(Engine.Input.MouseButton.Left));
    }

    private static Camera MakeCamera(string name, int depth, int cullingMask)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = cullingMask;
        return camera;
    }

    /// <summary>
    /// The rectangle is centred on (0.5, 0.5) with size 1, so it covers 0 to 1 from the pivot on
    /// both axes. The view bounds test relies on this extent.
    /// </summary>
    private static SpriteRenderer Sprite(string name, float z)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        renderer.Transform.LocalPosition = new Vector3(0f, 0f, z);
        renderer.Sprite = new ProceduralSprite(name, Vector2.One, [Shape.Rectangle(new Vector2(0.5f), Vector2.One, Color.White)]);
        return renderer;
    }

    /// <summary>Copies the names out during the frame: the frame's lists are reused by the next one.</summary>
    private sealed class NameCapture : IRenderBackend
    {
        /// <summary>
        /// Nested as frames, then views in drawing order, then renderer names.
        /// </summary>
        public List<List<List<string>>> Frames { get; } = [];

        public void Render(RenderFrame frame) =>
            Frames.Add([.. frame.Views.Select(v => v.Items.Select(i => i.Renderer.Name).ToList())]);
    }

    /// <summary>
    /// Also implements the render target interface, which is how the world can tell it about
    /// targets that are given back.
    /// </summary>
    private sealed class ReleaseRecorder : IRenderBackend, IRenderTargetBackend
    {
        public List<string> Released { get; } = [];

        public void Render(RenderFrame frame)
        {
        }

        public void ReleaseRenderTarget(string id) => Released.Add(id);
    }

    /// <summary>
    /// Keeps the views of the latest frame without copying their items, so its tests read them
    /// before running another frame.
    /// </summary>
    private sealed class CapturingBackend : IRenderBackend
    {
        public List<RenderView> Views { get; } = [];

        public void Render(RenderFrame frame)
        {
            Views.Clear();
            Views.AddRange(frame.Views);
        }
    }
}
