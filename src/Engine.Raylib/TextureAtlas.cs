using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Shared texture pages that baked sprites, glyphs and a white block (for untextured shapes) are packed into, so that
/// consecutive renderers draw from one texture and the batch stays one draw call; on a software renderer each texture
/// switch costs far more than the triangles it separates. Pages are render textures (sprites are baked straight into
/// them) cleared to transparent black, packed in shelves with a gutter so bilinear filtering never reads a neighbour.
/// Regions are in texel rows as stored (row 0 first), never freed. Window thread only.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>Empty texels kept around every region.</summary>
    public const int Gutter = 2;

    private const int WhiteSize = 4;

    private readonly List<Page> _pages = [];

    public TextureAtlas()
    {
        var white = Allocate(WhiteSize, WhiteSize);
        Span<byte> texels = stackalloc byte[WhiteSize * WhiteSize * 4];
        texels.Fill(255);
        Upload(white, texels);

        // The middle of the block: all four bilinear neighbours are white, so the sample is exactly white.
        WhiteTexture = white.Texture;
        WhiteS = (white.X + (WhiteSize / 2f)) / white.Texture.Width;
        WhiteT = (white.Y + (WhiteSize / 2f)) / white.Texture.Height;
    }

    /// <summary>The page holding the white block, and its texture coordinates.</summary>
    public Texture2D WhiteTexture { get; }

    public float WhiteS { get; }

    public float WhiteT { get; }

    public int PageCount => _pages.Count;

    /// <summary>Reserves a <paramref name="width"/> by <paramref name="height"/> region, opening a page when none has room.</summary>
    public AtlasRegion Allocate(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var page in _pages)
        {
            if (page.TryPlace(width, height, out var x, out var y))
            {
                return new AtlasRegion(page.Target.Texture, x, y, width, height);
            }
        }

        // An item too large for a shared page gets a page of its own size.
        var side = width + (2 * Gutter) > PageSize || height + (2 * Gutter) > PageSize ? 0 : PageSize;
        var added = side == 0 ? OpenPage(width + (2 * Gutter), height + (2 * Gutter)) : OpenPage(PageSize, PageSize);
        if (!added.TryPlace(width, height, out var px, out var py))
        {
            throw new InvalidOperationException($"TextureAtlas: a {width}x{height} region does not fit a fresh page.");
        }

        return new AtlasRegion(added.Target.Texture, px, py, width, height);
    }

    /// <summary>Writes RGBA texels (row 0 first) over a region.</summary>
    public static void Upload(AtlasRegion region, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < region.Width * region.Height * 4)
        {
            throw new ArgumentException("Too few texels for the region.", nameof(rgba));
        }

        fixed (byte* data = rgba)
        {
            Rl.UpdateTextureRec(region.Texture, new Rectangle(region.X, region.Y, region.Width, region.Height), data);
        }
    }

    /// <summary>The page's render texture, for baking into a region of <paramref name="texture"/>.</summary>
    public RenderTexture2D TargetOf(Texture2D texture)
    {
        foreach (var page in _pages)
        {
            if (page.Target.Texture.Id == texture.Id)
            {
                return page.Target;
            }
        }

        throw new ArgumentException("The texture is not a page of this atlas.", nameof(texture));
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Rl.UnloadRenderTexture(page.Target);
        }

        _pages.Clear();
    }

    private Page OpenPage(int width, int height)
    {
        var target = LoadColourTarget(width, height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(target.Texture, TextureWrap.Clamp);

        // Cleared by upload rather than by drawing, so a page can open in the middle of a frame.
        var size = (nuint)width * (nuint)height * 4;
        var zeros = NativeMemory.AllocZeroed(size);
        try
        {
            Rl.UpdateTexture(target.Texture, zeros);
        }
        finally
        {
            NativeMemory.Free(zeros);
        }

        var page = new Page(target);
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// A render texture with a colour attachment only. Raylib's own gives every target a depth buffer as large as the
    /// page, which nothing drawn into an atlas uses; on a software renderer it is another 16 MB of memory per page.
    /// Falls back to Raylib's when the driver refuses the framebuffer.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        if (texture != 0 && framebuffer != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer))
            {
                return new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
            }
        }

        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
        }

        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
        }

        return Rl.LoadRenderTexture(width, height);
    }

    /// <summary>One page and what is placed on it.</summary>
    private sealed class Page(RenderTexture2D target)
    {
        private readonly ShelfPacker _packer = new(target.Texture.Width, target.Texture.Height, Gutter);

        public RenderTexture2D Target { get; } = target;

        public bool TryPlace(int width, int height, out int x, out int y) => _packer.TryPlace(width, height, out x, out y);
    }
}
