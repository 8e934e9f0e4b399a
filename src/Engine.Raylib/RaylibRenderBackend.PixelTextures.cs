using System.Numerics;
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend
{
    /// <summary>The property of a character grid's codes: one character per texel, code = red × 256.</summary>
    internal const string CharacterCodesProperty = "_InputTex";

    /// <summary>The property of a character grid's colours, one per character.</summary>
    internal const string CharacterColorsProperty = "_ColorTex";

    private readonly Dictionary<PixelTexture, UploadedPixels> _pixelUploads = new(ReferenceEqualityComparer.Instance);
    private byte[] _pixelBytes = [];

    /// <summary>How many run-time textures are on the GPU.</summary>
    internal int UploadedPixelTextureCount => _pixelUploads.Count;

    /// <summary>The GPU copy of a run-time texture, made or refreshed when its size or version moved since the last upload.</summary>
    private NamedTexture Uploaded(PixelTexture texture)
    {
        if (_pixelUploads.TryGetValue(texture, out var held) && held.Version == texture.Version)
        {
            return new NamedTexture(held.Texture, 0f, 0f, 1f, 1f);
        }

        Texture2D gpu;
        if (held.Texture.Id != 0 && held.Width == texture.Width && held.Height == texture.Height)
        {
            gpu = held.Texture;
        }
        else
        {
            if (held.Texture.Id != 0)
            {
                Rl.UnloadTexture(held.Texture);
            }

            var image = Rl.GenImageColor(texture.Width, texture.Height, new Raylib_cs.Color(0, 0, 0, 0));
            gpu = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        }

        Rl.SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        var pixels = texture.Pixels;
        if (_pixelBytes.Length < pixels.Length * 4)
        {
            _pixelBytes = new byte[pixels.Length * 4];
        }

        // Row 0 is the bottom row, which is also the first row GL stores, so no flip is needed.
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = ToRaylib(pixels[i]);
            _pixelBytes[(4 * i) + 0] = c.R;
            _pixelBytes[(4 * i) + 1] = c.G;
            _pixelBytes[(4 * i) + 2] = c.B;
            _pixelBytes[(4 * i) + 3] = c.A;
        }

        Rl.UpdateTexture(gpu, _pixelBytes);
        _pixelUploads[texture] = new UploadedPixels(gpu, texture.Version, texture.Width, texture.Height);
        return new NamedTexture(gpu, 0f, 0f, 1f, 1f);
    }

    /// <summary>The renderer's run-time "_MainTex" on the GPU, else its named one.</summary>
    private NamedTexture? MainTextureOf(Renderer renderer)
    {
        if (renderer.Properties.GetPixelTexture("_MainTex") is { } pixels)
        {
            return Uploaded(pixels);
        }

        return renderer.Properties.GetTexture("_MainTex") is { } name ? TextureNamed(name) : null;
    }

    /// <summary>
    /// A monospaced block: each texel of the codes texture is one character cell of the renderer's unit square
    /// (-0.5..0.5 each way, bottom row first), drawn with the glyph of its code in the colour of its texel.
    /// </summary>
    private void DrawCharacterGrid(MeshRenderer mesh, PixelTexture codes, PixelTexture colors, Matrix3x2 local)
    {
        // Both textures go up as the data they are, which keeps the GPU copies current for any shader that reads them.
        Uploaded(codes);
        Uploaded(colors);

        var cells = Matrix3x2.CreateScale(1f / codes.Width, 1f / codes.Height) * Matrix3x2.CreateTranslation(-0.5f, -0.5f) * local;
        var pixelHeight = ScaleOf(cells);
        if (pixelHeight < 1f)
        {
            return;
        }

        var face = _glyphs[0].For(pixelHeight);
        var unit = 1f / face.BaseSize;
        const int Padding = GlyphAtlas.Padding;
        var tint = Tint(mesh);
        var sameSize = colors.Width == codes.Width && colors.Height == codes.Height;
        uint texture = 0;
        for (var y = 0; y < codes.Height; y++)
        {
            for (var x = 0; x < codes.Width; x++)
            {
                var code = (int)MathF.Round(codes.GetPixel(x, y).R * 256f);
                if (code <= 32 || !face.TryGlyph(code, out var glyph, out var rect))
                {
                    continue;
                }

                var c = ToRaylib((sameSize ? colors.GetPixel(x, y) : Engine.Drawing.Color.White) * tint);
                var left = x + ((1f - (glyph.AdvanceX * unit)) / 2f) + ((glyph.OffsetX - Padding) * unit);
                var top = y + 1f - ((glyph.OffsetY - Padding) * unit);
                var w = (rect.Width + (2 * Padding)) * unit;
                var h = (rect.Height + (2 * Padding)) * unit;
                var tl = Vector2.Transform(new Vector2(left, top), cells);
                var tr = Vector2.Transform(new Vector2(left + w, top), cells);
                var br = Vector2.Transform(new Vector2(left + w, top - h), cells);
                var bl = Vector2.Transform(new Vector2(left, top - h), cells);
                float textureWidth = rect.Texture.Width;
                float textureHeight = rect.Texture.Height;
                if (texture != rect.Texture.Id || Rlgl.CheckRenderBatchLimit(4))
                {
                    if (texture != 0)
                    {
                        Rlgl.End();
                    }

                    texture = rect.Texture.Id;
                    BeginQuads(texture, 4);
                }

                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f((rect.X - Padding) / textureWidth, (rect.Y - Padding) / textureHeight);
                Rlgl.Vertex3f(tl.X, tl.Y, _depth);
                Rlgl.TexCoord2f((rect.X - Padding) / textureWidth, (rect.Y + rect.Height + Padding) / textureHeight);
                Rlgl.Vertex3f(bl.X, bl.Y, _depth);
                Rlgl.TexCoord2f((rect.X + rect.Width + Padding) / textureWidth, (rect.Y + rect.Height + Padding) / textureHeight);
                Rlgl.Vertex3f(br.X, br.Y, _depth);
                Rlgl.TexCoord2f((rect.X + rect.Width + Padding) / textureWidth, (rect.Y - Padding) / textureHeight);
                Rlgl.Vertex3f(tr.X, tr.Y, _depth);
            }
        }

        if (texture != 0)
        {
            Rlgl.End();
        }
    }

    private void DisposePixelTextures()
    {
        foreach (var held in _pixelUploads.Values)
        {
            Rl.UnloadTexture(held.Texture);
        }

        _pixelUploads.Clear();
    }

    private readonly record struct UploadedPixels(Texture2D Texture, int Version, int Width, int Height);
}
