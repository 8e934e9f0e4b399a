/*
 * Runs the app on a check scene, loads the screenshot it saves and judges the drawing by its
 * pixels. Both tests start with Shoot and turn the scene's world units into pixels by the same
 * scale, picture height over twice the camera size, with y flipped because picture rows count
 * downwards. The kerning test measures dark ink in the two halves of the picture through InkWidth.
 * The sprite test works out the blended colour with Over, then walks across the sprite's edges and
 * lets Outside name a channel that leaves the allowed range.
 */
using System.Numerics;
using App.Tests.Support;
using Engine.Drawing;
using Engine.Drawing.Text;
using Quorvane.Checks.Edges;

namespace App.Tests;

// The "Edges" check scene in a real window: a kerned pair against the same letters one advance apart, and sprites
// drawn many times their baked size, whose filtered edges must not darken.
[Collection(WindowCollection.Name)]
public sealed class EdgesWindowTests(XServer display) : IDisposable
{
    // Rounding of the glyphs' placement to whole pixels, and of each colour channel through the filter and blend.
    private const float PlacementTolerance = 2f;
    private const int ChannelTolerance = 4;

    /// <summary>
    /// xUnit builds a new instance for each test, so the two runs get separate folders although
    /// both save under the same file name.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-edges-").FullName;

    [WindowFact]
    public void AKernedPairIsNarrowerThanTheSamePairUnkernedByItsKerning()
    {
        var picture = Shoot();
        var scale = picture.Height / (2f * EdgesCheckScene.CameraSize);
        var font = InterFont.Regular;
        // Dividing by LineSpan and multiplying by FontSize turns the font's own units into world
        // units, and scale turns those into pixels. A pair drawn closer together has a negative
        // value.
        var kerning = font.Kerning(font.GlyphIndex(EdgesCheckScene.Pair[0]), font.GlyphIndex(EdgesCheckScene.Pair[1]))
            * EdgesCheckScene.FontSize / font.LineSpan * scale;
        // This band, one font size high, serves both pairs, so the scene must keep them at the
        // same height.
        var top = (int)((picture.Height / 2f) - (EdgesCheckScene.KernedAt.Y * scale));
        var bottom = top + (int)(EdgesCheckScene.FontSize * scale);

        var kerned = InkWidth(picture, top, bottom, 0, picture.Width / 2);
        var unkerned = InkWidth(picture, top, bottom, picture.Width / 2, picture.Width - 1);

        // Guards the next check: if the pair were drawn unkerned, both inks would be equally wide
        // and the difference would be the kerning itself, which must exceed the tolerance of 2 to
        // be noticed.
        Assert.True(kerning < -3f, $"Inter kerns \"{EdgesCheckScene.Pair}\" by only {kerning:0.0} px here.");
        Assert.True(
            Math.Abs(unkerned + kerning - kerned) <= PlacementTolerance,
            $"The kerned pair's ink is {kerned} px wide, the unkerned pair's {unkerned} px; the kerning is {kerning:0.0} px.");
    }

    [WindowFact]
    public void ScaledSpritesFadeFromTheirColourToTheBackgroundWithoutADarkFringe()
    {
        var picture = Shoot();
        var scale = picture.Height / (2f * EdgesCheckScene.CameraSize);
        var background = Bytes(EdgesCheckScene.Background);
        var failures = new List<string>();
        foreach (var (name, at, colour) in new[]
        {
            ("opaque", EdgesCheckScene.OpaqueAt, EdgesCheckScene.SpriteColor),
            ("translucent", EdgesCheckScene.TranslucentAt, EdgesCheckScene.TranslucentColor),
        })
        {
            // The translucent sprite shows a mix with the background, so the mix is what the
            // middle must match and what bounds the fade.
            var inside = Over(colour, EdgesCheckScene.Background);
            var cx = (int)((picture.Width / 2f) + (at.X * scale));
            var cy = (int)((picture.Height / 2f) - (at.Y * scale));
            if (!Picture.Near(picture[cx, cy], inside.R, inside.G, inside.B, ChannelTolerance))
            {
                failures.Add($"{name}: the middle shows {picture[cx, cy]}, not {inside}");
            }

            // From the middle out past the sprite's edge, along a row and a column: every channel stays between the
            // sprite's and the background's.
            var reach = (int)(EdgesCheckScene.SpriteDrawnSize * 0.6f * scale);
            // A sprite ends half its drawn size from its middle, so a reach of 0.6 goes a tenth of
            // the size past the edge on both sides.
            for (var d = -reach; d <= reach; d++)
            {
                foreach (var (x, y) in new[] { (cx + d, cy), (cx, cy + d) })
                {
                    if (Outside(picture[x, y], inside, background) is { } channel)
                    {
                        failures.Add($"{name}: ({x}, {y}) shows {picture[x, y]}, its {channel} outside the sprite's {inside} and the background's {background}");
                    }
                }
            }
        }

        // One bad edge can add a line per pixel, so the message stops at twelve.
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures.Take(12)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Picture Shoot()
    {
        var path = Path.Combine(_folder, "edges.png");
        return AppProcess.Screenshot(display.Display, path, "--smoke-test", "4", path, EdgesCheckScene.SceneName);
    }

    /// <summary>
    /// The width counts both end columns: ink from 10 to 14 is 5 wide. The count check comes first
    /// because bounds of an empty area would give a meaningless width.
    /// </summary>
    private static int InkWidth(Picture picture, int top, int bottom, int left, int right)
    {
        var ink = picture.Bounds(p => p.R < 110 && p.G < 110 && p.B < 150, left, top, right, bottom);
        Assert.True(ink.Count > 100, $"No letters between x {left} and {right}: {ink.Count} dark pixels.");
        return ink.Right - ink.Left + 1;
    }

    /// <summary>
    /// Names the first channel out of range, or gives null when all three fit. With 200 and 40 as
    /// the ends, 36 to 204 passes; a dark fringe falls below the lower end.
    /// </summary>
    private static string? Outside((byte R, byte G, byte B) p, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        static bool Between(byte v, byte x, byte y) => v >= Math.Min(x, y) - ChannelTolerance && v <= Math.Max(x, y) + ChannelTolerance;
        return !Between(p.R, a.R, b.R) ? "red" : !Between(p.G, a.G, b.G) ? "green" : !Between(p.B, a.B, b.B) ? "blue" : null;
    }

    private static (byte R, byte G, byte B) Bytes(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return (r, g, b);
    }

    /// <summary>
    /// Blends by the top colour's alpha and takes the lower colour as opaque: 1.0 at alpha 0.5 over
    /// 0.2 gives 0.6, which is byte 153.
    /// </summary>
    private static (byte R, byte G, byte B) Over(Color top, Color under)
    {
        var c = new Vector3(top.R, top.G, top.B) * top.A + (new Vector3(under.R, under.G, under.B) * (1f - top.A));
        return ((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f));
    }
}
