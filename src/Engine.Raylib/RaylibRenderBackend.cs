using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Drawing;
using Engine.Drawing.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a world's renderers with Raylib: cameras that draw into textures first, then the screen's cameras in
/// depth order, each from far to near. Every vertex is mapped to pixels on the CPU (local to world to pixels), so
/// y-up world space, mirroring and rotation need nothing from the GPU but textured quads (a triangle is a quad with
/// its last corner repeated). Procedural sprites are baked once, on first sight, and glyphs copied on first use,
/// into the pages of one <see cref="TextureAtlas"/> that also holds the white block shapes are drawn with, so a
/// frame's renderers usually share one texture and one draw call. The screen frame is left open for the host to
/// present. Window thread only.
/// </summary>
public sealed partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly List<Vector2> _triangles = [];
    private readonly ConditionalWeakTable<ShapeRenderer, TessellatedShapes> _tessellated = new();
    private readonly TextureAtlas _textures;
    private bool _disposed;

    public RaylibRenderBackend(FontTextMeasurer measurer)
    {
        Measurer = measurer;
        _textures = new TextureAtlas();
        var inter = InterFont.PathOf(InterFont.RegularFileName);
        _glyphs.Add(new GlyphAtlas(inter, File.ReadAllBytes(inter), _textures, InterFont.IsInAtlas));
    }

    /// <summary>The measurer text is laid out with; the same one the world measures with.</summary>
    public FontTextMeasurer Measurer { get; }

    /// <summary>True between <see cref="Render"/> and the host's presentation of the frame.</summary>
    public bool FrameOpen { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int ItemsDrawn { get; private set; }

    public void Render(RenderFrame frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var views = frame.Views;
        Rlgl.DisableBackfaceCulling();
        UnloadReleasedTargets(views);
        BakePendingSprites(views);
        ItemsDrawn = 0;

        for (var v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (view.Camera.RenderTarget is { } id)
            {
                var target = RenderTargetFor(id, view.Camera.RenderTargetWidth, view.Camera.RenderTargetHeight);
                Rl.BeginTextureMode(target);

                // The texture is shown again by its alpha: what a translucent renderer covers must stay as opaque as it was.
                BeginCoverageBlend();
                _intoTexture = true;
                _textures.DrawingInto = target.Id;

                // A target that is not cleared keeps last frame's depths, which this frame's could not be ordered against.
                _depthUnits = view.Camera.ClearsBackground ? 0 : -1;
                DrawView(view, target.Texture.Width, target.Texture.Height);
                _textures.DrawingInto = 0;
                _intoTexture = false;
                Rl.EndBlendMode();
                Rl.EndTextureMode();
            }
        }

        // The first of the screen's cameras usually clears it anyway; clearing it before as well is a wasted fill.
        BeginScreen(clear: !FirstScreenViewClears(views));
        _depthUnits = _screenDepthUnits;
        for (var v = 0; v < views.Count; v++)
        {
            var view = views[v];
            if (view.Camera.RenderTarget == null)
            {
                DrawView(view, view.Camera.PixelWidth, view.Camera.PixelHeight);
            }
        }

        _screenDepthUnits = _depthUnits;
        _depth = FlatDepth;
    }

    /// <summary>Starts the screen frame if <see cref="Render"/> has not (a frame with no world step).</summary>
    public void BeginScreen() => BeginScreen(clear: true);

    private void BeginScreen(bool clear)
    {
        if (FrameOpen)
        {
            return;
        }

        Rl.BeginDrawing();
        if (clear)
        {
            Clear(Raylib_cs.Color.Black);
        }

        _screenDepthUnits = 0;
        FrameOpen = true;
    }

    private static bool FirstScreenViewClears(IReadOnlyList<RenderView> views)
    {
        for (var v = 0; v < views.Count; v++)
        {
            if (views[v].Camera.RenderTarget == null)
            {
                return views[v].Camera.ClearsBackground;
            }
        }

        return false;
    }

    /// <summary>Flushes what is batched so the screen can be read back.</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Swaps the finished frame to the window (and polls the window's events).</summary>
    public void EndScreen()
    {
        BeginScreen();
        Rl.EndDrawing();
        FrameOpen = false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var glyphs in _glyphs)
        {
            glyphs.Dispose();
        }

        UnloadShaders();
        UnloadFlatColour();
        DisposeTextures();
        DisposePixelTextures();
        _textures.Dispose();
    }

    private void DrawView(RenderView view, int width, int height)
    {
        var camera = view.Camera;
        var items = view.Items;

        // Each renderer, and each shape of a shape renderer, takes the next depth in drawing order (later is nearer).
        var first = _depthUnits;
        var units = 0;
        var anyOpaque = false;
        for (var i = 0; i < items.Count; i++)
        {
            units += DepthUnitsOf(items[i].Renderer);
            anyOpaque = anyOpaque || HasOpaqueShape(items[i].Renderer);
        }

        var occlude = first >= 0 && Occlusion && anyOpaque && first + units <= MaxDepthUnits;
        if (camera.ClearsBackground)
        {
            // A target's depths serve only its own view; the screen's go on to the cameras after this one.
            Clear(ToRaylib(camera.BackgroundColor), depth: occlude || camera.RenderTarget == null);
        }

        var viewRect = camera.ViewRect;
        if (width <= 0 || height <= 0 || viewRect.Width <= 0f || viewRect.Height <= 0f)
        {
            return;
        }

        var sx = width / viewRect.Width;
        var sy = height / viewRect.Height;
        var worldToPixels = new Matrix3x2(sx, 0f, 0f, -sy, -viewRect.X * sx, (viewRect.Y + viewRect.Height) * sy);
        if (occlude)
        {
            // Opaque shapes nearest first, writing depth: a pixel is shaded by the nearest of them alone. Everything
            // else then draws in order behind a depth test, so what an opaque shape nearer than it covers is never
            // shaded. The picture is the painter's: an opaque shape's pixel hides everything drawn before it there.
            DrawOpaquePass(items, worldToPixels, width, height, first + units);
            _depthUnits = first + units;
        }
        else
        {
            // A view with nothing opaque draws without the test and writes no depth, so the depths stay good.
            _depthUnits = first >= 0 && !anyOpaque && first + units <= MaxDepthUnits ? first + units : -1;
            _depth = FlatDepth;
        }

        DrawInOrder(items, worldToPixels, width, height, first, occlude);
        Rlgl.DrawRenderBatchActive();
        if (occlude)
        {
            // Depth writes back on, or the next clear would leave the depths as they are.
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>
    /// Draws the view's items in order, each behind its clip; with <paramref name="occlude"/> each takes its depths
    /// from <paramref name="first"/> on and its opaque shapes, drawn by the opaque pass, are skipped.
    /// </summary>
    private void DrawInOrder(IReadOnlyList<RenderItem> items, Matrix3x2 worldToPixels, int width, int height, int first, bool occlude)
    {
        Rect? scissor = null;
        var unit = first;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Clip != scissor)
            {
                SetScissor(item.Clip, worldToPixels, width, height);
                scissor = item.Clip;
            }

            var m = item.LocalToWorld;
            var local = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42) * worldToPixels;
            if (occlude)
            {
                _depth = DepthOf(unit);
            }

            var unitsOfItem = DepthUnitsOf(item.Renderer);
            if (NeedsOwnState(item.Renderer))
            {
                DrawWithOwnState(item, local, occlude ? unit : -1);
                unit += unitsOfItem;
                ItemsDrawn++;
                continue;
            }

            switch (item.Renderer)
            {
                case SpriteRenderer sprite:
                    DrawSprite(sprite, local);
                    break;
                case ShapeRenderer shapes:
                    DrawShapes(shapes, local, occlude ? unit : -1, skipOpaque: occlude);
                    break;
                case TextRenderer text:
                    DrawText(text, local);
                    break;
                case MeshRenderer mesh:
                    DrawMesh(mesh, local, rawUvs: false);
                    break;
                default:
                    unit += unitsOfItem;
                    continue;
            }

            unit += unitsOfItem;
            ItemsDrawn++;
        }

        if (scissor != null)
        {
            Rl.EndScissorMode();
        }
    }

    private static void SetScissor(Rect? clip, Matrix3x2 worldToPixels, int width, int height)
    {
        Rl.EndScissorMode();
        if (clip is not { } rect)
        {
            return;
        }

        var a = Vector2.Transform(rect.Min, worldToPixels);
        var b = Vector2.Transform(rect.Max, worldToPixels);
        var x0 = Math.Clamp((int)MathF.Floor(MathF.Min(a.X, b.X)), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(MathF.Min(a.Y, b.Y)), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.X, b.X)), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.Y, b.Y)), 0, height);
        Rl.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Draws the renderer's shapes in order, shape k at depth unit <paramref name="unit"/> + k (none when -1); with
    /// <paramref name="skipOpaque"/> the opaque ones are left out, as the opaque pass drew them.
    /// </summary>
    private void DrawShapes(ShapeRenderer renderer, Matrix3x2 local, int unit, bool skipOpaque)
    {
        var tint = Tint(renderer);
        var cached = TessellatedFor(renderer, local);
        var points = CollectionsMarshal.AsSpan(cached.Points);
        var start = 0;
        for (var i = 0; i < cached.Count; i++)
        {
            var end = cached.Ends[i];
            var color = ToRaylib(cached.Shapes[i].Color * tint);
            if (!(skipOpaque && color.A == 255))
            {
                if (unit >= 0)
                {
                    _depth = DepthOf(unit + i);
                }

                EmitTriangles(points[start..end], local, color, _textures.WhiteTexture.Id, _textures.WhiteS, _textures.WhiteT);
            }

            start = end;
        }
    }

    private TessellatedShapes TessellatedFor(ShapeRenderer renderer, Matrix3x2 local)
    {
        if (!_tessellated.TryGetValue(renderer, out var cached))
        {
            cached = new TessellatedShapes();
            _tessellated.Add(renderer, cached);
        }

        cached.Refresh(renderer.Shapes, ScaleOf(local));
        return cached;
    }

    /// <summary>
    /// A shape renderer's triangles, kept between frames: the ship's floors, walls and furniture never change, so
    /// they are tessellated once (per zoom band) instead of every frame. The cache holds while the renderer has the
    /// same shape objects (shapes are immutable records, so a change is a new one) and its scale on screen stays
    /// within a quarter of the one it was built at (circles pick their segment count, hairlines their width, from it).
    /// </summary>
    private sealed class TessellatedShapes
    {
        public Shape[] Shapes { get; private set; } = [];

        public int[] Ends { get; private set; } = [];

        public int Count { get; private set; }

        public List<Vector2> Points { get; } = [];

        private float _scale = -1f;

        public void Refresh(List<Shape> shapes, float scale)
        {
            if (IsCurrent(shapes, scale))
            {
                return;
            }

            if (Shapes.Length < shapes.Count)
            {
                Shapes = new Shape[shapes.Count];
                Ends = new int[shapes.Count];
            }

            Array.Clear(Shapes, shapes.Count, Shapes.Length - shapes.Count);
            Points.Clear();
            for (var i = 0; i < shapes.Count; i++)
            {
                Shapes[i] = shapes[i];
                ShapeTessellator.Tessellate(shapes[i], scale > 0f ? 1f / scale : 0f, scale, Points);
                Ends[i] = Points.Count;
            }

            Count = shapes.Count;
            _scale = scale;
        }

        private bool IsCurrent(List<Shape> shapes, float scale)
        {
            if (shapes.Count != Count || !(scale >= _scale * 0.8f && scale <= _scale * 1.25f))
            {
                return false;
            }

            for (var i = 0; i < shapes.Count; i++)
            {
                if (!ReferenceEquals(shapes[i], Shapes[i]))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Draws a triangle list in one colour, sampling one white texel. Each triangle is a quad with its last corner
    /// repeated, except that two triangles of a fan (a, b, c) and (a, c, d) become the one quad (a, b, c, d): a quad
    /// is drawn as exactly those two triangles.
    /// </summary>
    private static void EmitTriangles(ReadOnlySpan<Vector2> triangles, Matrix3x2 transform, Raylib_cs.Color color, uint texture, float s, float t)
    {
        if (triangles.Length == 0 || color.A == 0)
        {
            return;
        }

        const int ChunkTriangles = 256;
        var count = triangles.Length / 3;
        var first = 0;
        while (first < count)
        {
            var last = Math.Min(count, first + ChunkTriangles);
            BeginQuads(texture, (last - first) * 4);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Rlgl.TexCoord2f(s, t);
            var i = first;
            while (i < last)
            {
                var a = triangles[3 * i];
                var b = triangles[(3 * i) + 1];
                var c = triangles[(3 * i) + 2];
                var d = c;
                if (i + 1 < last && triangles[3 * (i + 1)] == a && triangles[(3 * (i + 1)) + 1] == c)
                {
                    d = triangles[(3 * (i + 1)) + 2];
                    i++;
                }

                Vertex(a, transform);
                Vertex(b, transform);
                Vertex(c, transform);
                Vertex(d, transform);
                i++;
            }

            Rlgl.End();
            first = last;
        }
    }

    private static void Vertex(Vector2 point, Matrix3x2 transform)
    {
        var p = Vector2.Transform(point, transform);
        Rlgl.Vertex3f(p.X, p.Y, _depth);
    }

    /// <summary>Opens a run of quads on <paramref name="texture"/>, flushing first if the batch cannot take the vertices.</summary>
    private static void BeginQuads(uint texture, int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);

        // Opening a draw of another mode resets its texture to the default one; set it again.
        Rlgl.SetTexture(texture);
    }

    /// <summary>Draws a mesh's triangles; with <paramref name="rawUvs"/> its texture coordinates go to the shader as
    /// they are, for a shader that reads them as positions rather than as places on a texture.</summary>
    private void DrawMesh(MeshRenderer mesh, Matrix3x2 local, bool rawUvs)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var tint = Tint(mesh);
        if (mesh.Properties.GetPixelTexture(CharacterCodesProperty) is { } codes && mesh.Properties.GetPixelTexture(CharacterColorsProperty) is { } characterColors)
        {
            DrawCharacterGrid(mesh, codes, characterColors, local);
            return;
        }

        if (mesh.Shader == MeshShader.PictureTube)
        {
            DrawPictureTube(mesh, local);
            return;
        }

        var texture = !rawUvs && uvs.Length == vertices.Length ? MainTextureOf(mesh) : null;
        rawUvs &= uvs.Length == vertices.Length;
        var textureId = texture is { } named ? named.Texture.Id : _textures.WhiteTexture.Id;
        if (mesh.Topology == MeshTopology.LineStrip)
        {
            DrawLineStrip(mesh, local, tint);
            return;
        }

        var triangleCount = indices.Length / 3;
        const int ChunkTriangles = 256;
        for (var first = 0; first < triangleCount; first += ChunkTriangles)
        {
            var last = Math.Min(triangleCount, first + ChunkTriangles);
            BeginQuads(textureId, (last - first) * 4);
            if (texture == null && !rawUvs)
            {
                Rlgl.TexCoord2f(_textures.WhiteS, _textures.WhiteT);
            }

            for (var t = first; t < last; t++)
            {
                for (var k = 0; k < 4; k++)
                {
                    // The third corner again closes the quad as a triangle.
                    var v = indices[(3 * t) + Math.Min(k, 2)];
                    if ((uint)v >= (uint)vertices.Length)
                    {
                        // A half-rewritten mesh: draw the vertex at the origin rather than fail the frame.
                        v = -1;
                    }

                    // The wheel's "_Color" is its slices' fill, not a tint over them.
                    var color = mesh.Shader == MeshShader.RadialSlices && v >= 0 && uvs.Length == vertices.Length
                        ? SliceColor(mesh, vertices[v], uvs[v]) * mesh.Color
                        : v >= 0 && colors.Length == vertices.Length ? colors[v] * tint : tint;
                    var c = ToRaylib(color);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    if (texture is { } tx && v >= 0)
                    {
                        var uv = uvs[v];
                        Rlgl.TexCoord2f(tx.S(uv.X), tx.T(uv.Y));
                    }
                    else if (rawUvs)
                    {
                        var uv = v >= 0 ? uvs[v] : Vector2.Zero;
                        Rlgl.TexCoord2f(uv.X, uv.Y);
                    }

                    var p = v >= 0 ? Vector2.Transform(new Vector2(vertices[v].X, vertices[v].Y), local) : local.Translation;
                    Rlgl.Vertex3f(p.X, p.Y, _depth);
                }
            }

            Rlgl.End();
        }
    }

    /// <summary>The wheel's colour at one vertex: fill, edge, or the lighter fill of the selected slice.</summary>
    private static Engine.Drawing.Color SliceColor(MeshRenderer mesh, Vector3 vertex, Vector2 uv)
    {
        var props = mesh.Properties;
        var slices = props.GetInt("_NumSlices");
        var slice = (int)MathF.Round(uv.Y * Math.Max(slices, 0));
        var fill = props.GetColor("_Color", Engine.Drawing.Color.White);
        if (uv.X == 0f && (vertex.X != 0f || vertex.Y != 0f))
        {
            return props.GetColor("_EdgeColor", fill);
        }

        return slice == props.GetInt("_SelectedSlice", -1) ? Engine.Drawing.Color.Lerp(fill, Engine.Drawing.Color.White, 0.4f) : fill;
    }

    /// <summary>Joins the strip's vertices in index order with quads of the renderer's thickness, in its local space.</summary>
    private void DrawLineStrip(MeshRenderer mesh, Matrix3x2 local, Engine.Drawing.Color tint)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var colors = mesh.Colors;
        var half = mesh.LineThickness / 2f;
        if (indices.Length < 2 || half <= 0f)
        {
            return;
        }

        // A swept line is brightest at its head and dims behind it; its second texture coordinate is the place along it.
        var uvs = mesh.Uvs;
        var swept = uvs.Length == vertices.Length && mesh.Properties.Floats.ContainsKey(FadeProperty);
        var fade = swept ? mesh.Properties.GetFloat(FadeProperty) : 0f;

        const int ChunkSegments = 256;
        for (var first = 0; first < indices.Length - 1; first += ChunkSegments)
        {
            var last = Math.Min(indices.Length - 1, first + ChunkSegments);
            BeginQuads(_textures.WhiteTexture.Id, (last - first) * 4);
            Rlgl.TexCoord2f(_textures.WhiteS, _textures.WhiteT);
            for (var i = first; i < last; i++)
            {
                var ia = indices[i];
                var ib = indices[i + 1];
                if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length)
                {
                    continue;
                }

                var a = new Vector2(vertices[ia].X, vertices[ia].Y);
                var b = new Vector2(vertices[ib].X, vertices[ib].Y);
                var along = b - a;
                if (along == Vector2.Zero)
                {
                    continue;
                }

                var normal = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                var ca = ToRaylib(Swept(colors.Length == vertices.Length ? colors[ia] * tint : tint, swept, uvs, ia, fade));
                var cb = ToRaylib(Swept(colors.Length == vertices.Length ? colors[ib] * tint : tint, swept, uvs, ib, fade));
                Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
                Vertex(a + normal, local);
                Vertex(a - normal, local);
                Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
                Vertex(b - normal, local);
                Vertex(b + normal, local);
            }

            Rlgl.End();
        }
    }

    private static Engine.Drawing.Color Swept(Engine.Drawing.Color color, bool swept, Vector2[] uvs, int index, float fade) =>
        swept ? color with { A = color.A * SweepBrightness(uvs[index].Y, fade) } : color;

    /// <summary>How far a renderer's "_AddColor" pulls its tint towards that colour; the vertex colours cannot add light, so a lerp stands in.</summary>
    public const float AddColorShare = 0.5f;

    private static Engine.Drawing.Color Tint(Renderer renderer)
    {
        if (renderer.Properties.Colors.Count == 0)
        {
            return renderer.Color;
        }

        var tint = renderer.Color * renderer.Properties.GetColor("_Color", Engine.Drawing.Color.White);
        var add = renderer.Properties.GetColor("_AddColor", Engine.Drawing.Color.Clear);
        return add.A > 0f ? Engine.Drawing.Color.Lerp(tint, new Engine.Drawing.Color(add.R, add.G, add.B, tint.A), AddColorShare * add.A) : tint;
    }

    /// <summary>Pixels per local unit: the square root of the transform's area scale.</summary>
    private static float ScaleOf(Matrix3x2 m) => MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));

    internal static Raylib_cs.Color ToRaylib(Engine.Drawing.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
