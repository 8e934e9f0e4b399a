/*
 * Runs the real app and compares what it drew or printed with what the text measurer and the
 * console rules predict. The picture tests call RunSmoke, which also fails on a logged error or
 * warning, and then compare coloured pixels with positions computed from the font's own glyph
 * bounds. The audio test calls AppProcess.Run directly because it needs the printed text and not
 * the picture. Both text tests scale twice, from font units to world units by the measurer and
 * from world units to pixels by the camera.
 */
using System.Numerics;
using Engine.Drawing.Text;
using Engine.Raylib.Tests.Support;
using Quorvane.Frontend.MainMenu;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AppWindowTests(XServer display) : IDisposable
{
    // Measured and drawn text may differ by the glyph rasteriser's rounding to whole atlas pixels.
    private const float Tolerance = 2f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-window-").FullName;

    [WindowFact]
    public void FirstSceneShowsTheGameNameWhereAndHowTheMeasurerPutsIt()
    {
        var picture = RunSmoke(frames: 12);

        // A blank or barely drawn frame fails here with a clear message before the finer
        // measurements start.
        Assert.True(picture.DistinctColours() > 200, $"The picture looks blank: {picture.DistinctColours()} colours.");
        var scale = picture.Height / (2f * TitleScene.CameraSize);
        var expected = InkBox(TitleScene.Title, TitleScene.TitleFontSize, new Vector2(0f, TitleScene.TitleTop), picture, scale);

        var gold = picture.Bounds(IsTitleGold);
        // Letters fill only part of their box, so 15 percent of its area is enough; the edge
        // checks below settle the position.
        Assert.True(gold.Count > 0.15f * (expected.Right - expected.Left) * (expected.Bottom - expected.Top), $"Too little of the title's colour: {gold.Count} pixels in {expected}.");
        AssertNear(expected.Left, gold.Left, "left edge of the title's ink");
        // Bounds gives the last matching column, so adding 1 turns it into the right edge that the
        // computed value stands for. The bottom edge needs the same.
        AssertNear(expected.Right, gold.Right + 1, "right edge of the title's ink");
        AssertNear(expected.Top, gold.Top, "top of the title's ink");
        AssertNear(expected.Bottom, gold.Bottom + 1, "bottom of the title's ink");
    }

    // The audio library's own search for a device must not reach the player's terminal: without a sound card the
    // one line is the audio backend's own note.
    [WindowFact]
    public void TheAudioProbePrintsNothingButTheBackendsOwnNote()
    {
        var path = Path.Combine(_folder, "audio-probe.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", "2", path);

        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        // Entries are trimmed before empty ones are dropped, so blank lines and carriage returns
        // do not reach the checks.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.StartsWith("[", l));
        // None is allowed as well as one, since the note need not appear on a machine with a sound
        // card.
        Assert.True(lines.Count(l => l.Contains("RaylibAudio", StringComparison.Ordinal)) <= 1, output);
    }

    [WindowFact]
    public void ColourTagPaintsExactlyTheTaggedWord()
    {
        var picture = RunSmoke(frames: 3);
        var scale = picture.Height / (2f * TitleScene.CameraSize);
        var measurer = FontTextMeasurer.Inter();
        // This size and the top below are written out here and must agree with where the scene
        // draws its tagline.
        const float FontSize = 0.26f;
        const float Top = 0.05f;
        var metrics = measurer.Measure(TitleScene.Tagline, FontSize, richText: true);
        // SourceIndex points into the raw string with its tags, which is what the style and link
        // lookups take. Coloured characters inside a link are left out, so only the plain tagged
        // word remains.
        var word = metrics.Characters.Where(c => RichText.LinkAt(TitleScene.Tagline, c.SourceIndex) == null
            && RichText.StyleAt(RichText.Styles(TitleScene.Tagline), c.SourceIndex).Color != null).ToList();
        // This also guards the first and last lookups below, which would fail on an empty list.
        Assert.Equal("impostor", string.Concat(word.Select(c => c.Character)));

        var font = measurer.Font;
        var s = measurer.Scale(FontSize);
        var offset = -metrics.Width / 2f;
        var first = font.Bounds(measurer.GlyphFor(word[0].Character));
        var last = font.Bounds(measurer.GlyphFor(word[^1].Character));
        // A character's X is where its cell begins, while XMin and XMax say where its ink begins
        // and ends, so the word's edges need both.
        var left = (picture.Width / 2f) + ((offset + word[0].X + (first.XMin * s)) * scale);
        var right = (picture.Width / 2f) + ((offset + word[^1].X + (last.XMax * s)) * scale);
        // The band keeps red drawn elsewhere out of the count, with 2 pixels to spare on each
        // side. At 120 pixels a unit and a height of 720 it runs from row 352 to row 387.
        var rowTop = (int)((picture.Height / 2f) - (Top * scale)) - 2;
        var rowBottom = (int)((picture.Height / 2f) - ((Top - FontSize) * scale)) + 2;

        var red = picture.Bounds(p => p.R > 150 && p.G < 140 && p.R - p.B > 70, top: rowTop, bottom: rowBottom);
        Assert.True(red.Count > 50, $"The tagged word is not red: {red.Count} red pixels.");
        AssertNear(left, red.Left, "left edge of the red word");
        AssertNear(right, red.Right + 1, "right edge of the red word");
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

    /// <summary>The pixel box the glyph outlines of a centred line cover, from the font's own numbers.</summary>
    private static (float Left, float Top, float Right, float Bottom) InkBox(string text, float fontSize, Vector2 origin, Picture picture, float scale)
    {
        // The line is centred by starting half its width left of the origin. Each glyph then
        // widens the box by its own ink, which starts from reversed extremes so that the first
        // glyph sets all four sides.
        var measurer = FontTextMeasurer.Inter();
        var metrics = measurer.Measure(text, fontSize, richText: true);
        var font = measurer.Font;
        var s = measurer.Scale(fontSize);
        var offset = -metrics.Width / 2f;
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in metrics.Characters)
        {
            var b = font.Bounds(measurer.GlyphFor(c.Character));
            left = Math.Min(left, offset + c.X + (b.XMin * s));
            right = Math.Max(right, offset + c.X + (b.XMax * s));
            top = Math.Max(top, b.YMax * s);
            bottom = Math.Min(bottom, b.YMin * s);
        }

        // The origin's y is the top of the line, so the baseline lies one scaled ascender below
        // it, and glyph heights count from there.
        var baseline = origin.Y - (font.Ascender * s);
        return (
            (picture.Width / 2f) + ((origin.X + left) * scale),
            (picture.Height / 2f) - ((baseline + top) * scale),
            (picture.Width / 2f) + ((origin.X + right) * scale),
            (picture.Height / 2f) - ((baseline + bottom) * scale));
    }

    /// <summary>
    /// Gold is judged by how the channels relate, so blended edge pixels can still count. (255,
    /// 215, 0) passes, while (200, 200, 200) fails because red does not exceed blue by more than
    /// 60.
    /// </summary>
    private static bool IsTitleGold((byte R, byte G, byte B) p) =>
        p.R > 140 && p.G > 120 && p.R - p.B > 60 && Math.Abs(p.R - p.G) < 70;

    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= Tolerance, $"The {what} is at {actual}, expected {expected:0.0} (within {Tolerance} px).");

    private Picture RunSmoke(int frames)
    {
        var path = Path.Combine(_folder, $"smoke-{frames}.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path);
        // The exit code is checked before the file, so a crash reports the app's output and not
        // just a missing picture.
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.True(File.Exists(path), $"The app saved no screenshot:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        return Picture.Load(path);
    }
}
