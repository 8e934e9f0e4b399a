using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Shared texture pages that baked sprites, glyphs and a white block (for untextured shapes) are packed into, so that
/// consecutive renderers draw from one texture and the batch stays one draw call; on a software renderer each texture
/// switch costs far more than the triangles it separates. Pages are render textures (sprites are baked straight into
/// them) cleared to transparent black, packed in shelves with a gutter so bilinear filtering never reads a neighbour.
/// A page opens <see cref="FirstPageHeight"/> rows tall and doubles, keeping its texels, until it is
/// <see cref="PageSize"/> square, so a screen that bakes little holds little (the main menu fills under 300 rows of a
/// page that would otherwise hold 16 MB). Regions are in texel rows as stored (row 0 first), never freed. Window
/// thread only.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;

    /// <summary>The rows a shared page opens with, before it grows.</summary>
    public const int FirstPageHeight = 256;

    /// <summary>Empty texels kept around every region.</summary>
    public const int Gutter = 2;

    private const int WhiteSize = 4;

    private readonly List<AtlasPage> _pages = [];
    private readonly AtlasRegion _white;

    public TextureAtlas()
    {
        _white = Allocate(WhiteSize, WhiteSize);
        Span<byte> texels = stackalloc byte[WhiteSize * WhiteSize * 4];
        texels.Fill(255);
        Upload(_white, texels);
    }

    /// <summary>The page holding the white block, and its texture coordinates (the middle of the block: all four
    /// bilinear neighbours are white, so the sample is exactly white). Read each time: the page may have grown.</summary>
    public Texture2D WhiteTexture => _white.Texture;

    public float WhiteS => (_white.X + (WhiteSize / 2f)) / _white.Texture.Width;

    public float WhiteT => (_white.Y + (WhiteSize / 2f)) / _white.Texture.Height;

    public int PageCount => _pages.Count;

    /// <summary>
    /// The framebuffer being drawn into while a camera renders to a texture, 0 for the screen. Making a page's texture
    /// unbinds the current framebuffer, so the atlas binds this one again afterwards.
    /// </summary>
    public uint DrawingInto { get; set; }

    /// <summary>Reserves a <paramref name="width"/> by <paramref name="height"/> region, opening a page when none has room.</summary>
    public AtlasRegion Allocate(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        foreach (var page in _pages)
        {
            if (page.TryPlace(width, height, out var x, out var y))
            {
                return new AtlasRegion(page, x, y, width, height);
            }
        }

        // Only the last shared page can still grow (an earlier one reached full height before the next opened).
        if (_pages.Count > 0 && _pages[^1] is { CanGrow: true } last)
        {
            while (last.CanGrow)
            {
                Grow(last);
                if (last.TryPlace(width, height, out var x, out var y))
                {
                    return new AtlasRegion(last, x, y, width, height);
                }
            }
        }

        // An item too large for a shared page gets a page of its own size.
        var added = width + (2 * Gutter) > PageSize || height + (2 * Gutter) > PageSize
            ? OpenPage(width + (2 * Gutter), height + (2 * Gutter), height + (2 * Gutter))
            : OpenPage(PageSize, FirstHeightFor(height), PageSize);
        if (!added.TryPlace(width, height, out var px, out var py))
        {
            throw new InvalidOperationException($"TextureAtlas: a {width}x{height} region does not fit a fresh page.");
        }

        return new AtlasRegion(added, px, py, width, height);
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


    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Rl.UnloadRenderTexture(page.Target);
        }

        _pages.Clear();
    }

    // The smallest height, doubling from the first, that holds an item of this height with its gutters.
    private static int FirstHeightFor(int height)
    {
        var rows = FirstPageHeight;
        while (rows < PageSize && height + (2 * Gutter) > rows)
        {
            rows *= 2;
        }

        return rows;
    }

    private AtlasPage OpenPage(int width, int height, int maxHeight)
    {
        var target = NewTarget(width, height, 0);
        var page = new AtlasPage(target, maxHeight, Gutter);
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// Moves the page to a texture twice as tall: its rows copied as they are, the new rows clear. Whatever the batch
    /// holds is drawn first, since it may sample the texture being replaced.
    /// </summary>
    private void Grow(AtlasPage page)
    {
        var old = page.Target;
        var height = Math.Min(page.MaxHeight, old.Texture.Height * 2);
        Rlgl.DrawRenderBatchActive();
        var texels = Rl.LoadImageFromTexture(old.Texture);
        try
        {
            var target = NewTarget(old.Texture.Width, height, old.Texture.Height);
            if (texels.Data != null && texels.Width == old.Texture.Width && texels.Height == old.Texture.Height)
            {
                Rl.UpdateTextureRec(target.Texture, new Rectangle(0, 0, old.Texture.Width, old.Texture.Height), texels.Data);
            }

            page.Replace(target);
        }
        finally
        {
            Rl.UnloadImage(texels);
        }

        Rl.UnloadRenderTexture(old);
        RestoreFramebuffer();
    }

    /// <summary>A page texture with its rows from <paramref name="clearFrom"/> on cleared to transparent black.</summary>
    private RenderTexture2D NewTarget(int width, int height, int clearFrom)
    {
        var target = LoadColourTarget(width, height);
        Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(target.Texture, TextureWrap.Clamp);

        // Cleared by upload rather than by drawing, so a page can open in the middle of a frame.
        var rows = height - clearFrom;
        var zeros = NativeMemory.AllocZeroed((nuint)width * (nuint)rows * 4);
        try
        {
            Rl.UpdateTextureRec(target.Texture, new Rectangle(0, clearFrom, width, rows), zeros);
        }
        finally
        {
            NativeMemory.Free(zeros);
        }

        RestoreFramebuffer();
        return target;
    }

    // Making or unloading a framebuffer leaves none bound; a camera drawing into its texture goes on drawing there.
    private void RestoreFramebuffer()
    {
        if (DrawingInto != 0)
        {
            Rlgl.EnableFramebuffer(DrawingInto);
        }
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
}
