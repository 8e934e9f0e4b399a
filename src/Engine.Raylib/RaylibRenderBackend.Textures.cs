using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    /// <summary>The material key of the radial cooldown share, 0..1.</summary>
    public const string CooldownPercentProperty = "_Percent";

    // Black at 60%: the wiped part reads as "not yet", whatever the button's own colour.
    private static readonly Raylib_cs.Color CooldownShade = new(0, 0, 0, 153);

    /// <summary>The largest side a baked sprite gets, in pixels.</summary>
    internal const int MaxBakeSize = 2048;

    /// <summary>The material key of desaturation: at 0.5 and above the sprite is drawn in greys.</summary>
    public const string DesatProperty = "_Desat";

    private readonly Dictionary<ProceduralSprite, AtlasRegion> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ProceduralSprite, AtlasRegion> _bakedGrey = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(ProceduralSprite Sprite, Engine.Drawing.Color Color), AtlasRegion> _bakedOutlined = new(OutlineKeyComparer.Instance);

    /// <summary>The material keys of the outline: at 0.5 and above the sprite is drawn ringed in the outline colour.</summary>
    public const string OutlineProperty = "_Outline";

    public const string OutlineColorProperty = "_OutlineColor";

    /// <summary>The outline's width, in the sprite's own pixels.</summary>
    internal const float OutlinePixels = 3f;
    private readonly Dictionary<string, AtlasRegion> _bakedByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _renderTargets = new(StringComparer.Ordinal);

    /// <summary>How many procedural sprites have been baked into textures so far.</summary>
    public int BakedSpriteCount => _baked.Count;

    /// <summary>True when the sprite already has its texture.</summary>
    public bool IsBaked(ProceduralSprite sprite) => _baked.ContainsKey(sprite);

    /// <summary>The texture pages baked sprites and glyphs share.</summary>
    internal int AtlasPageCount => _textures.PageCount;

    private void BakePendingSprites(IReadOnlyList<RenderView> views)
    {
        // Baking switches the render target, so it happens before any camera starts drawing.
        // Indexed loops: enumerating the read-only lists would box an enumerator per loop, per frame.
        for (var v = 0; v < views.Count; v++)
        {
            var items = views[v].Items;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Renderer is SpriteRenderer { Sprite: { } sprite } renderer)
                {
                    if (!_baked.ContainsKey(sprite))
                    {
                        Bake(sprite);
                    }

                    // The grey and outlined copies are baked the first time a sprite is drawn so, and kept.
                    if (IsDesaturated(renderer) && !_bakedGrey.ContainsKey(sprite))
                    {
                        _bakedGrey[sprite] = BakeRegion(GreyCopy(sprite));
                    }

                    if (OutlineOf(renderer) is { } outline && !_bakedOutlined.ContainsKey((sprite, outline)))
                    {
                        _bakedOutlined[(sprite, outline)] = BakeRegion(OutlinedCopy(sprite, outline));
                    }
                }
            }
        }
    }

    private void Bake(ProceduralSprite sprite)
    {
        var region = BakeRegion(sprite);
        _baked[sprite] = region;
        _bakedByName.TryAdd(sprite.Name, region);
    }

    /// <summary>
    /// Draws the sprite's shapes into a region of an atlas page, through a viewport and projection that make the region
    /// a texture of its own (so shapes land on exactly the texels they would there), its bottom row the region's first
    /// stored row; a scissor keeps shapes that overhang the sprite off its neighbours.
    /// </summary>
    private AtlasRegion BakeRegion(ProceduralSprite sprite)
    {
        var width = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * sprite.PixelsPerUnit), 1, MaxBakeSize);
        var height = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * sprite.PixelsPerUnit), 1, MaxBakeSize);
        var region = _textures.Allocate(width, height);
        if (HasTranslucentShape(sprite))
        {
            BakeTranslucent(sprite, region);
            return region;
        }

        // Opaque shapes leave every texel either untouched or opaque, so the page takes them as they are drawn. First
        // the shapes go down one texel off in each of the eight directions, colour only, into the sprite's texels and
        // the gutter texel around it: the clear texels at every edge take the colour beside them while staying clear,
        // so a filtered edge fades to the background instead of through the black of a clear texel.
        var page = region.Page.Target;
        Rl.BeginTextureMode(page);
        Rl.BeginScissorMode(region.X - 1, page.Texture.Height - region.Y - height - 1, width + 2, height + 2);
        Rlgl.ColorMask(true, true, true, false);
        foreach (var (dx, dy) in BleedSteps)
        {
            Rlgl.Viewport(region.X + dx, region.Y + dy, width, height);
            DrawBakedShapes(sprite, width, height);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.ColorMask(true, true, true, true);
        Rl.EndScissorMode();
        Rl.BeginScissorMode(region.X, page.Texture.Height - region.Y - height, width, height);
        Rlgl.Viewport(region.X, region.Y, width, height);
        DrawBakedShapes(sprite, width, height);
        Rl.EndScissorMode();
        Rl.EndTextureMode();
        return region;
    }

    /// <summary>The eight one-texel offsets an edge's colour is carried out by.</summary>
    private static readonly (int Dx, int Dy)[] BleedSteps = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (1, -1), (-1, 1), (1, 1)];

    /// <summary>
    /// Bakes a sprite with see-through shapes. Blending onto clear texels leaves colour multiplied by alpha (and the
    /// ordinary factors would square the alpha too), while every texture the atlas batch draws from holds plain
    /// colour, so the shapes are composited premultiplied in a target of the sprite's own size, read back and
    /// divided by alpha once here; the drawing of sprites, text and shapes stays as it is, in one blend and batch.
    /// </summary>
    private unsafe void BakeTranslucent(ProceduralSprite sprite, AtlasRegion region)
    {
        var target = Rl.LoadRenderTexture(region.Width, region.Height);
        try
        {
            Rl.BeginTextureMode(target);
            Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Rlgl.Viewport(0, 0, region.Width, region.Height);
            DrawBakedShapes(sprite, region.Width, region.Height);
            Rl.EndTextureMode();

            var image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                if (image.Data == null)
                {
                    // Nothing could be read back: the region stays clear rather than show stale texels.
                    return;
                }

                if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                {
                    Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                }

                // Read as stored, bottom row first, which is also the order the region is written in; written with
                // the gutter texel around it, which the bleed fills.
                var texels = new Span<byte>(image.Data, region.Width * region.Height * 4);
                Unpremultiply(texels);
                var bordered = region with { X = region.X - 1, Y = region.Y - 1, Width = region.Width + 2, Height = region.Height + 2 };
                TextureAtlas.Upload(bordered, Bleed(texels, region.Width, region.Height));
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Draws the sprite's shapes into the bound target's current viewport, <paramref name="width"/> by
    /// <paramref name="height"/> pixels, its bottom row the viewport's first stored row, composited premultiplied:
    /// colour over colour as ever, alpha as coverage (a shape of opacity a over clear leaves a, not a²).
    /// </summary>
    private void DrawBakedShapes(ProceduralSprite sprite, int width, int height)
    {
        var ppuX = width / Math.Max(sprite.Size.X, 1e-6f);
        var ppuY = height / Math.Max(sprite.Size.Y, 1e-6f);
        var toPixels = new Matrix3x2(ppuX, 0f, 0f, -ppuY, 0f, height);
        var scale = MathF.Sqrt(ppuX * ppuY);

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        BeginCoverageBlend();

        // The shapes sample Raylib's own white texel: the page being drawn into cannot also be read.
        foreach (var shape in sprite.Shapes)
        {
            _triangles.Clear();
            ShapeTessellator.Tessellate(shape, 1f / scale, scale, _triangles);
            EmitTriangles(CollectionsMarshal.AsSpan(_triangles), toPixels, ToRaylib(shape.Color), Rlgl.GetTextureIdDefault(), 0f, 0f);
        }

        Rl.EndBlendMode();
    }

    private static bool HasTranslucentShape(ProceduralSprite sprite)
    {
        foreach (var shape in sprite.Shapes)
        {
            var alpha = ToRaylib(shape.Color).A;
            if (alpha is > 0 and < 255)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The <paramref name="width"/> by <paramref name="height"/> plain-colour texels inside a border of one texel, each
    /// clear texel (the border's too) given the colour of the texels around it that are not clear, weighted by their
    /// alpha, and kept clear. Filtering between a texel and its clear neighbour then blends towards the texel's own
    /// colour, never towards black; nothing that shows changes.
    /// </summary>
    internal static byte[] Bleed(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var outWidth = width + 2;
        var result = new byte[outWidth * (height + 2) * 4];
        for (var y = -1; y <= height; y++)
        {
            for (var x = -1; x <= width; x++)
            {
                var o = (((y + 1) * outWidth) + x + 1) * 4;
                if (x >= 0 && y >= 0 && x < width && y < height && rgba[(((y * width) + x) * 4) + 3] > 0)
                {
                    rgba.Slice(((y * width) + x) * 4, 4).CopyTo(result.AsSpan(o));
                    continue;
                }

                int r = 0, g = 0, b = 0, weight = 0;
                for (var ny = Math.Max(0, y - 1); ny <= Math.Min(height - 1, y + 1); ny++)
                {
                    for (var nx = Math.Max(0, x - 1); nx <= Math.Min(width - 1, x + 1); nx++)
                    {
                        var n = ((ny * width) + nx) * 4;
                        int a = rgba[n + 3];
                        r += rgba[n] * a;
                        g += rgba[n + 1] * a;
                        b += rgba[n + 2] * a;
                        weight += a;
                    }
                }

                if (weight > 0)
                {
                    result[o] = (byte)((r + (weight / 2)) / weight);
                    result[o + 1] = (byte)((g + (weight / 2)) / weight);
                    result[o + 2] = (byte)((b + (weight / 2)) / weight);
                }
            }
        }

        return result;
    }

    /// <summary>Turns premultiplied RGBA texels into plain colour with alpha; clear and opaque texels stay as they are.</summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (var i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                rgba[i + k] = (byte)Math.Min(255, ((rgba[i + k] * 255) + (a / 2)) / a);
            }
        }
    }

    private void DrawSprite(SpriteRenderer renderer, Matrix3x2 local)
    {
        if (renderer.Sprite is not { } sprite)
        {
            return;
        }

        var texture = MainTextureOf(renderer);
        if (texture == null && IsDesaturated(renderer) && _bakedGrey.TryGetValue(sprite, out var grey))
        {
            texture = NamedTexture.Of(grey);
        }

        var ringed = false;
        if (texture == null && OutlineOf(renderer) is { } outline && _bakedOutlined.TryGetValue((sprite, outline), out var outlined))
        {
            texture = NamedTexture.Of(outlined);
            ringed = true;
        }

        texture ??= _baked.TryGetValue(sprite, out var baked) ? NamedTexture.Of(baked) : null;
        if (texture is not { } tex)
        {
            return;
        }

        var bounds = sprite.LocalBounds;
        if (renderer.DrawSize is { } size)
        {
            bounds = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        }

        // The ringed copy is larger by the ring on every side, so that a sprite drawn to its edges keeps its ring.
        if (ringed)
        {
            var ring = OutlinePixels / sprite.PixelsPerUnit * (bounds.Width / sprite.Size.X);
            bounds = new Rect(bounds.X - ring, bounds.Y - ring, bounds.Width + (2f * ring), bounds.Height + (2f * ring));
        }

        var color = ToRaylib(Tint(renderer));
        var offset = renderer.Properties.GetTextureOffset("_MainTex");
        var ox = offset.X - MathF.Floor(offset.X);
        var oy = offset.Y - MathF.Floor(offset.Y);
        if (ox == 0f && oy == 0f)
        {
            var u0 = renderer.FlipX ? 1f : 0f;
            var v0 = renderer.FlipY ? 1f : 0f;
            EmitTexturedQuad(tex, local, bounds, u0, v0, 1f - u0, 1f - v0, color);
            DrawCooldownWipe(renderer, local, bounds);
            return;
        }

        // A scrolled texture wraps; an atlas region cannot repeat on the GPU, so the quad is cut where the
        // coordinates wrap and each piece samples its own part of the region.
        var splitX = 1f - ox;
        var splitY = 1f - oy;
        EmitScrolledPiece(renderer, tex, local, bounds, color, 0f, splitX, ox, 1f, 0f, splitY, oy, 1f);
        EmitScrolledPiece(renderer, tex, local, bounds, color, splitX, 1f, 0f, ox, 0f, splitY, oy, 1f);
        EmitScrolledPiece(renderer, tex, local, bounds, color, 0f, splitX, ox, 1f, splitY, 1f, 0f, oy);
        EmitScrolledPiece(renderer, tex, local, bounds, color, splitX, 1f, 0f, ox, splitY, 1f, 0f, oy);
    }

    private static bool IsDesaturated(SpriteRenderer renderer) => renderer.Properties.GetFloat(DesatProperty) >= 0.5f;

    private static Engine.Drawing.Color? OutlineOf(SpriteRenderer renderer) =>
        renderer.Properties.GetFloat(OutlineProperty) >= 0.5f ? renderer.Properties.GetColor(OutlineColorProperty, Engine.Drawing.Color.Red) : null;

    /// <summary>
    /// The sprite with a ring in <paramref name="color"/> round its drawn parts: every shape drawn first in that
    /// colour, shifted a few pixels each of eight ways, then the sprite itself on top.
    /// </summary>
    private static ProceduralSprite OutlinedCopy(ProceduralSprite sprite, Engine.Drawing.Color color)
    {
        var step = OutlinePixels / sprite.PixelsPerUnit;
        var shapes = new List<Shape>((sprite.Shapes.Count * 9) + 1);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0)
                {
                    continue;
                }

                var shift = Vector2.Normalize(new Vector2(dx, dy)) * step;
                foreach (var shape in sprite.Shapes)
                {
                    shapes.Add(shape with
                    {
                        Color = color with { A = color.A * shape.Color.A },
                        Center = shape.Center + shift,
                        Points = [.. shape.Points.Select(p => p + shift)],
                    });
                }
            }
        }

        shapes.AddRange(sprite.Shapes);

        // Grown by the ring on every side, everything moved in by the ring, the pivot on the same point of the art.
        var margin = new Vector2(step, step);
        var grown = sprite.Size + (2f * margin);
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shapes[i] = shape with { Center = shape.Center + margin, Points = [.. shape.Points.Select(p => p + margin)] };
        }

        var pivot = ((sprite.Pivot * sprite.Size) + margin) / grown;
        return new ProceduralSprite(sprite.Name + " (outlined)", grown, shapes, pivot, sprite.PixelsPerUnit) { Uvs = sprite.Uvs };
    }

    private sealed class OutlineKeyComparer : IEqualityComparer<(ProceduralSprite Sprite, Engine.Drawing.Color Color)>
    {
        public static readonly OutlineKeyComparer Instance = new();

        public bool Equals((ProceduralSprite Sprite, Engine.Drawing.Color Color) x, (ProceduralSprite Sprite, Engine.Drawing.Color Color) y) =>
            ReferenceEquals(x.Sprite, y.Sprite) && x.Color == y.Color;

        public int GetHashCode((ProceduralSprite Sprite, Engine.Drawing.Color Color) key) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Sprite), key.Color);
    }

    private static ProceduralSprite GreyCopy(ProceduralSprite sprite)
    {
        var shapes = new Shape[sprite.Shapes.Count];
        for (var i = 0; i < shapes.Length; i++)
        {
            var c = sprite.Shapes[i].Color;
            var y = (0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B);
            shapes[i] = sprite.Shapes[i] with { Color = new Engine.Drawing.Color(y, y, y, c.A) };
        }

        return new ProceduralSprite(sprite.Name + " (grey)", sprite.Size, shapes, sprite.Pivot, sprite.PixelsPerUnit) { Uvs = sprite.Uvs };
    }

    /// <summary>
    /// The radial cooldown: "_Percent" of the sprite's disc, clockwise from twelve o'clock, darkened. The disc is
    /// the largest circle in the sprite's bounds, which is the whole of a round button's face.
    /// </summary>
    private void DrawCooldownWipe(SpriteRenderer renderer, Matrix3x2 local, Rect bounds)
    {
        var percent = Math.Clamp(renderer.Properties.GetFloat(CooldownPercentProperty), 0f, 1f);
        if (percent <= 0f)
        {
            return;
        }

        const int SegmentsPerTurn = 64;
        var centre = new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f));
        var radius = MathF.Min(bounds.Width, bounds.Height) / 2f;
        var segments = Math.Max(1, (int)MathF.Ceiling(SegmentsPerTurn * percent));
        _triangles.Clear();
        var previous = centre + new Vector2(0f, radius);
        for (var i = 1; i <= segments; i++)
        {
            var angle = (MathF.PI / 2f) - (2f * MathF.PI * percent * i / segments);
            var next = centre + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            _triangles.Add(centre);
            _triangles.Add(previous);
            _triangles.Add(next);
            previous = next;
        }

        EmitTriangles(CollectionsMarshal.AsSpan(_triangles), local, CooldownShade, _textures.WhiteTexture.Id, _textures.WhiteS, _textures.WhiteT);
    }

    /// <summary>Draws the part of a sprite between fractions (x0..x1, y0..y1) of its bounds with texture coordinates (u0..u1, v0..v1).</summary>
    private static void EmitScrolledPiece(SpriteRenderer renderer, NamedTexture texture, Matrix3x2 local, Rect bounds, Raylib_cs.Color color,
        float x0, float x1, float u0, float u1, float y0, float y1, float v0, float v1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f)
        {
            return;
        }

        var piece = new Rect(bounds.X + (bounds.Width * x0), bounds.Y + (bounds.Height * y0), bounds.Width * (x1 - x0), bounds.Height * (y1 - y0));
        if (renderer.FlipX)
        {
            (u0, u1) = (1f - u0, 1f - u1);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (1f - v0, 1f - v1);
        }

        EmitTexturedQuad(texture, local, piece, u0, v0, u1, v1, color);
    }

    /// <summary>Draws a local rectangle textured from (u0, v0) at its bottom-left to (u1, v1) at its top-right, v up.</summary>
    private static void EmitTexturedQuad(NamedTexture texture, Matrix3x2 local, Rect bounds, float u0, float v0, float u1, float v1, Raylib_cs.Color color)
    {
        if (color.A == 0)
        {
            return;
        }

        var bl = Vector2.Transform(bounds.Min, local);
        var br = Vector2.Transform(new Vector2(bounds.X + bounds.Width, bounds.Y), local);
        var tr = Vector2.Transform(bounds.Max, local);
        var tl = Vector2.Transform(new Vector2(bounds.X, bounds.Y + bounds.Height), local);
        var s0 = texture.S(u0);
        var s1 = texture.S(u1);
        var t0 = texture.T(v0);
        var t1 = texture.T(v1);

        BeginQuads(texture.Texture.Id, 4);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(s0, t1);
        Rlgl.Vertex3f(tl.X, tl.Y, _depth);
        Rlgl.TexCoord2f(s0, t0);
        Rlgl.Vertex3f(bl.X, bl.Y, _depth);
        Rlgl.TexCoord2f(s1, t0);
        Rlgl.Vertex3f(br.X, br.Y, _depth);
        Rlgl.TexCoord2f(s1, t1);
        Rlgl.Vertex3f(tr.X, tr.Y, _depth);
        Rlgl.End();
    }

    private RenderTexture2D RenderTargetFor(string id, int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        if (_renderTargets.TryGetValue(id, out var existing))
        {
            if (existing.Texture.Width == width && existing.Texture.Height == height)
            {
                return existing;
            }

            Rl.UnloadRenderTexture(existing);
        }

        var target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        _renderTargets[id] = target;
        return target;
    }

    /// <summary>A camera's render target by id, else a baked sprite by name; null when neither exists yet.</summary>
    private NamedTexture? TextureNamed(string name)
    {
        if (_renderTargets.TryGetValue(name, out var target))
        {
            return new NamedTexture(target.Texture, 0f, 0f, 1f, 1f);
        }

        return _bakedByName.TryGetValue(name, out var region) ? NamedTexture.Of(region) : null;
    }

    private void DisposeTextures()
    {
        foreach (var target in _renderTargets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }

        _baked.Clear();
        _bakedByName.Clear();
        _renderTargets.Clear();
    }

    /// <summary>
    /// A texture and the texture coordinates of its image's corners: (S0, T0) at the bottom-left, (S1, T1) at the
    /// top-right. Render textures and atlas regions store their bottom row first, so T grows upwards.
    /// </summary>
    private readonly record struct NamedTexture(Texture2D Texture, float S0, float T0, float S1, float T1)
    {
        public static NamedTexture Of(AtlasRegion region)
        {
            float width = region.Texture.Width;
            float height = region.Texture.Height;
            return new NamedTexture(region.Texture, region.X / width, region.Y / height, (region.X + region.Width) / width, (region.Y + region.Height) / height);
        }

        public float S(float u) => S0 + (u * (S1 - S0));

        public float T(float v) => T0 + (v * (T1 - T0));
    }
}
