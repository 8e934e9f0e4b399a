/*
 * Holds a decoded image as managed RGB values so that window tests can probe screenshots. Load is
 * the way in: it decodes through Raylib, copies the pixels out and frees the native memory, so an
 * instance needs no disposal. The indexer reads one pixel, and Bounds and DistinctColours scan the
 * copy.
 */
using Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace App.Tests.Support;

/// <summary>A PNG read into memory (through Raylib's image loader, which needs no window).</summary>
public sealed unsafe class Picture
{
    /// <summary>
    /// Row by row from the top left, Width entries to a row: in a picture 1280 wide, (10, 2) is at
    /// index 2570.
    /// </summary>
    private readonly (byte R, byte G, byte B)[] _pixels;

    private Picture(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>Whether a pixel shows a colour within <paramref name="tolerance"/> per channel, as drawing and reading back round it.</summary>
    public static bool Near((byte R, byte G, byte B) p, byte r, byte g, byte b, int tolerance = 6) =>
        Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    public static Picture Load(string path)
    {
        RaylibLog.Install();
        var image = Rl.LoadImage(path);
        // Raylib reports a failed load by returning an empty image instead of throwing, so the
        // size is what reveals it.
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"{path} is not a readable picture.");
        }

        try
        {
            var colors = Rl.LoadImageColors(image);
            var pixels = new (byte, byte, byte)[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                // Alpha is dropped here, so pixels that differ only in alpha compare as equal.
                pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            }

            // The colours are a native buffer separate from the image, so each needs its own
            // unload, after the copy.
            Rl.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>The smallest rectangle (inclusive pixel bounds) holding every pixel that passes <paramref name="match"/>, and how many did.</summary>
    public (int Left, int Top, int Right, int Bottom, int Count) Bounds(Func<(byte R, byte G, byte B), bool> match, int left = 0, int top = 0, int right = int.MaxValue, int bottom = int.MaxValue)
    {
        // Starting from inverted extremes lets the first match set all four edges. With no match
        // they stay inverted, so check Count before using them.
        var box = (Left: int.MaxValue, Top: int.MaxValue, Right: int.MinValue, Bottom: int.MinValue, Count: 0);
        for (var y = Math.Max(0, top); y <= Math.Min(Height - 1, bottom); y++)
        {
            for (var x = Math.Max(0, left); x <= Math.Min(Width - 1, right); x++)
            {
                if (match(this[x, y]))
                {
                    // Matches at (3, 5) and (7, 2) give Left 3, Top 2, Right 7, Bottom 5, Count 2.
                    box = (Math.Min(box.Left, x), Math.Min(box.Top, y), Math.Max(box.Right, x), Math.Max(box.Bottom, y), box.Count + 1);
                }
            }
        }

        return box;
    }

    public int DistinctColours() => _pixels.Distinct().Count();
}
