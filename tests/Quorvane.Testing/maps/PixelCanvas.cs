/*
 * Draws into one byte buffer that ToPng hands to the encoder. Shapes reduce to Set, which drops
 * pixels outside the image, so callers may draw partly or wholly off the canvas. Lines are stamped
 * as overlapping circles, and text as small rectangles. Colours overwrite without blending, so
 * later drawing covers earlier drawing.
 */
using Quorvane.Core.Util;

namespace Quorvane.Testing.Maps;

/// <summary>An RGB image with the few drawing operations the map pictures need.</summary>
public sealed class PixelCanvas
{
    /// <summary>
    /// Rows run from y = 0 with three bytes per pixel in R, G, B order, the layout the encoder
    /// expects.
    /// </summary>
    private readonly byte[] _rgb;

    public PixelCanvas(int width, int height, Rgb background)
    {
        Width = width;
        Height = height;
        _rgb = new byte[width * height * 3];
        for (var i = 0; i < _rgb.Length; i += 3)
        {
            _rgb[i] = background.R;
            _rgb[i + 1] = background.G;
            _rgb[i + 2] = background.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public ReadOnlySpan<byte> Pixels => _rgb;

    /// <summary>
    /// Reading is not clipped as Set is: x and y must lie inside the image, since the index is
    /// computed without checking either axis.
    /// </summary>
    public Rgb this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 3;
            return new Rgb(_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public void Set(int x, int y, Rgb color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 3;
        _rgb[i] = color.R;
        _rgb[i + 1] = color.G;
        _rgb[i + 2] = color.B;
    }

    /// <summary>
    /// Both corners are inclusive, so 2,2 to 4,4 fills nine pixels. Corners given in reverse order
    /// fill nothing.
    /// </summary>
    public void FillRect(int x0, int y0, int x1, int y1, Rgb color)
    {
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, y1); y++)
        {
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, x1); x++)
            {
                Set(x, y, color);
            }
        }
    }

    public void FillCircle(float cx, float cy, float r, Rgb color)
    {
        // Scans the bounding box and keeps pixels whose integer coordinates lie within r of the
        // centre. Centre 5,5 with r = 1 sets five pixels, a plus shape.
        for (var y = (int)MathF.Floor(cy - r); y <= (int)MathF.Ceiling(cy + r); y++)
        {
            for (var x = (int)MathF.Floor(cx - r); x <= (int)MathF.Ceiling(cx + r); x++)
            {
                var dx = x - cx;
                var dy = y - cy;
                if ((dx * dx) + (dy * dy) <= r * r)
                {
                    Set(x, y, color);
                }
            }
        }
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, Rgb color)
    {
        var length = MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        // Two stamps per pixel along the longer axis keep neighbouring circles at most half a
        // pixel apart on each axis. The minimum of one avoids dividing by zero when both ends
        // coincide.
        var steps = Math.Max(1, (int)MathF.Ceiling(length * 2));
        for (var i = 0; i <= steps; i++)
        {
            var t = (float)i / steps;
            FillCircle(x0 + ((x1 - x0) * t), y0 + ((y1 - y0) * t), thickness / 2, color);
        }
    }

    public void DashedLine(float x0, float y0, float x1, float y1, float dash, Rgb color)
    {
        var length = MathF.Sqrt(((x1 - x0) * (x1 - x0)) + ((y1 - y0) * (y1 - y0)));
        // Rounding down makes pieces at least one dash long, and even-numbered pieces are drawn.
        // Length 50 with dash 10 gives five pieces, drawn at 0-10, 20-30 and 40-50. A line shorter
        // than two dashes is one solid piece.
        var pieces = Math.Max(1, (int)(length / dash));
        for (var i = 0; i < pieces; i += 2)
        {
            var a = (float)i / pieces;
            var b = MathF.Min(1, (float)(i + 1) / pieces);
            Line(x0 + ((x1 - x0) * a), y0 + ((y1 - y0) * a), x0 + ((x1 - x0) * b), y0 + ((y1 - y0) * b), 2, color);
        }
    }

    /// <summary>Even-odd scanline fill, sampled at pixel centres.</summary>
    public void FillPolygon(IReadOnlyList<(float X, float Y)> points, Rgb color)
    {
        if (points.Count < 3)
        {
            return;
        }

        var minY = Math.Max(0, (int)MathF.Floor(points.Min(p => p.Y)));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(points.Max(p => p.Y)));
        var crossings = new List<float>();
        for (var y = minY; y <= maxY; y++)
        {
            var sy = y + 0.5f;
            crossings.Clear();
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var (ax, ay) = points[i];
                var (bx, by) = points[j];
                // The strict comparison on both ends counts a vertex lying on the scanline
                // consistently for its two edges, which keeps crossings paired. It also skips
                // horizontal edges, so the division below never has a zero divisor.
                if ((ay > sy) != (by > sy))
                {
                    crossings.Add(ax + ((sy - ay) * (bx - ax) / (by - ay)));
                }
            }

            crossings.Sort();
            for (var k = 0; k + 1 < crossings.Count; k += 2)
            {
                // Subtracting half a pixel selects pixels whose centres lie between the crossings:
                // 2.0 to 5.0 fills x = 2, 3 and 4.
                for (var x = Math.Max(0, (int)MathF.Ceiling(crossings[k] - 0.5f)); x <= Math.Min(Width - 1, (int)MathF.Floor(crossings[k + 1] - 0.5f)); x++)
                {
                    Set(x, y, color);
                }
            }
        }
    }

    public void Text(int x, int y, string text, int scale, Rgb color)
    {
        for (var i = 0; i < text.Length; i++)
        {
            for (var gy = 0; gy < BitmapFont.GlyphHeight; gy++)
            {
                for (var gx = 0; gx < BitmapFont.GlyphWidth; gx++)
                {
                    if (BitmapFont.IsSet(text[i], gx, gy))
                    {
                        // Each font dot becomes a square of scale by scale pixels; the -1 below
                        // offsets FillRect's inclusive corners.
                        var px = x + (((i * BitmapFont.Advance) + gx) * scale);
                        FillRect(px, y + (gy * scale), px + scale - 1, y + (gy * scale) + scale - 1, color);
                    }
                }
            }
        }
    }

    /// <summary>Text on a filled box, so it stays readable over lines.</summary>
    public void Label(int x, int y, string text, int scale, Rgb color, Rgb box)
    {
        var w = BitmapFont.Measure(text, scale);
        // The box goes first, or it would cover the text. Its inclusive bottom edge lies one pixel
        // below the glyphs.
        FillRect(x - 1, y - 1, x + w, y + (BitmapFont.GlyphHeight * scale), box);
        Text(x, y, text, scale, color);
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, _rgb);
}
