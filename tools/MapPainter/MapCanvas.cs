using Engine.Drawing.Text;
using SkiaSharp;

namespace Quorvane.Tools.MapPainter;

/// <summary>
/// The few drawing calls the painter needs, on a SkiaSharp bitmap: filled shapes, plain and dashed lines, and
/// labels in Inter, the game's own typeface, read from the engine's fonts folder in the output.
/// </summary>
public sealed class MapCanvas : IDisposable
{
    /// <summary>The height of one line of text at size 1, in pixels.</summary>
    public const float LineHeight = 9;

    private static readonly Lazy<SKTypeface> Inter = new(() =>
        SKTypeface.FromFile(Path.Combine(InterFont.Folder, InterFont.BoldFileName))
        ?? throw new FileNotFoundException("The build did not place Inter in the output.", InterFont.BoldFileName));

    private readonly SKBitmap _bitmap;
    private readonly SKCanvas _canvas;

    public MapCanvas(int width, int height, SKColor background)
    {
        _bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _canvas = new SKCanvas(_bitmap);
        _canvas.Clear(background);
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    /// <summary>The width of <paramref name="text"/> at <paramref name="scale"/>, as <see cref="Text"/> draws it.</summary>
    public static float Measure(string text, int scale)
    {
        using var font = Font(scale);
        return font.MeasureText(text);
    }

    public static float TextHeight(int scale) => LineHeight * scale;

    public void FillRect(float x0, float y0, float x1, float y1, SKColor color)
    {
        using var paint = Fill(color);
        _canvas.DrawRect(SKRect.Create(x0, y0, x1 - x0 + 1, y1 - y0 + 1), paint);
    }

    public void FillCircle(float cx, float cy, float r, SKColor color)
    {
        using var paint = Fill(color);
        _canvas.DrawCircle(cx, cy, r, paint);
    }

    public void Line(float x0, float y0, float x1, float y1, float thickness, SKColor color)
    {
        using var paint = Stroke(color, thickness);
        _canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    public void DashedLine(float x0, float y0, float x1, float y1, float dash, SKColor color)
    {
        using var paint = Stroke(color, 2);
        using var effect = SKPathEffect.CreateDash([dash, dash], 0);
        paint.PathEffect = effect;
        _canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    public void FillPolygon(IReadOnlyList<(float X, float Y)> points, SKColor color)
    {
        if (points.Count < 3)
        {
            return;
        }

        using var path = new SKPath();
        path.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Count; i++)
        {
            path.LineTo(points[i].X, points[i].Y);
        }

        path.Close();
        using var paint = Fill(color);
        _canvas.DrawPath(path, paint);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Text(float x, float y, string text, int scale, SKColor color)
    {
        using var font = Font(scale);
        using var paint = Fill(color);
        _canvas.DrawText(text, x, y + (LineHeight * scale) - font.Metrics.Descent, SKTextAlign.Left, font, paint);
    }

    /// <summary>Text on a box one pixel wider all round, so it reads over lines and floors.</summary>
    public void Label(float x, float y, string text, int scale, SKColor color, SKColor box)
    {
        FillRect(x - 1, y - 1, x + Measure(text, scale), y + TextHeight(scale), box);
        Text(x, y, text, scale, color);
    }

    /// <summary>Writes the picture as a PNG, whole: to a temporary file first, then renamed over the target.</summary>
    public void SavePng(string path)
    {
        _canvas.Flush();
        using var image = SKImage.FromBitmap(_bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = full + ".tmp";
        using (var file = File.Create(temporary))
        {
            data.SaveTo(file);
        }

        File.Move(temporary, full, overwrite: true);
    }

    public void Dispose()
    {
        _canvas.Dispose();
        _bitmap.Dispose();
    }

    private static SKFont Font(int scale) => new(Inter.Value, 10 * scale) { Edging = SKFontEdging.Antialias };

    private static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor color, float thickness) =>
        new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = thickness, StrokeCap = SKStrokeCap.Round };
}
