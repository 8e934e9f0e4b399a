using System.Numerics;
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    /// <summary>The largest side a baked sprite gets, in pixels.</summary>
    internal const int MaxBakeSize = 2048;

    private readonly Dictionary<ProceduralSprite, RenderTexture2D> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, RenderTexture2D> _bakedByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture2D> _renderTargets = new(StringComparer.Ordinal);

    /// <summary>How many procedural sprites have been baked into textures so far.</summary>
    public int BakedSpriteCount => _baked.Count;

    /// <summary>True when the sprite already has its texture.</summary>
    public bool IsBaked(ProceduralSprite sprite) => _baked.ContainsKey(sprite);

    private void BakePendingSprites(IReadOnlyList<RenderView> views)
    {
        // Baking switches the render target, so it happens before any camera starts drawing.
        foreach (var view in views)
        {
            foreach (var item in view.Items)
            {
                if (item.Renderer is SpriteRenderer { Sprite: { } sprite } && !_baked.ContainsKey(sprite))
                {
                    Bake(sprite);
                }
            }
        }
    }

    private void Bake(ProceduralSprite sprite)
    {
        var width = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * sprite.PixelsPerUnit), 1, MaxBakeSize);
        var height = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * sprite.PixelsPerUnit), 1, MaxBakeSize);
        var target = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);

        var ppuX = width / Math.Max(sprite.Size.X, 1e-6f);
        var ppuY = height / Math.Max(sprite.Size.Y, 1e-6f);
        var toPixels = new Matrix3x2(ppuX, 0f, 0f, -ppuY, 0f, height);
        var scale = MathF.Sqrt(ppuX * ppuY);

        Rl.BeginTextureMode(target);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        foreach (var shape in sprite.Shapes)
        {
            _triangles.Clear();
            ShapeTessellator.Tessellate(shape, 1f / scale, scale, _triangles);
            EmitTriangles(_triangles, toPixels, ToRaylib(shape.Color));
        }

        Rl.EndTextureMode();
        _baked[sprite] = target;
        _bakedByName.TryAdd(sprite.Name, target);
    }

    private void DrawSprite(SpriteRenderer renderer, Matrix3x2 local)
    {
        if (renderer.Sprite is not { } sprite)
        {
            return;
        }

        var texture = renderer.Properties.GetTexture("_MainTex") is { } name ? TextureNamed(name) : null;
        texture ??= _baked.TryGetValue(sprite, out var baked) ? new NamedTexture(baked.Texture, true) : null;
        if (texture is not { } tex)
        {
            return;
        }

        var bounds = sprite.LocalBounds;
        var u0 = renderer.FlipX ? 1f : 0f;
        var u1 = 1f - u0;
        var v0 = renderer.FlipY ? 1f : 0f;
        var v1 = 1f - v0;
        EmitTexturedQuad(tex, local, bounds, u0, v0, u1, v1, ToRaylib(Tint(renderer)));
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
        if (!texture.FlippedV)
        {
            v0 = 1f - v0;
            v1 = 1f - v1;
        }

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        if (_renderTargets.TryGetValue(name, out var target) || _bakedByName.TryGetValue(name, out target))
        {
            return new NamedTexture(target.Texture, true);
        }

        return null;
    }

    private void DisposeTextures()
    {
        foreach (var target in _baked.Values)
        {
            Rl.UnloadRenderTexture(target);
        }

        foreach (var target in _renderTargets.Values)
        {
            Rl.UnloadRenderTexture(target);
        }

        _baked.Clear();
        _bakedByName.Clear();
        _renderTargets.Clear();
    }

    /// <summary>A texture and whether its rows run bottom-up (render textures), which flips v.</summary>
    private readonly record struct NamedTexture(Texture2D Texture, bool FlippedV);
}
