/*
 * Runs the app on a virtual display and compares its screenshots, output and exit codes with what
 * the layout constants and the font predict. Most picture tests go through RunPastLogin, which
 * signs in as a guest and waits for the main menu; the others write their own script or use a
 * smoke test. Positions are worked out in world units with the origin at the picture's centre,
 * then scaled to pixels. InkBox gives the expected box of a text's glyphs, and Picture.Bounds the
 * box actually painted.
 */
using System.Numerics;
using Engine.Drawing.Text;
using App.Tests.Support;
using Engine.Drawing;
using Quorvane.Frontend;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;

namespace App.Tests;

/// <summary>
/// Membership of the collection supplies the shared display, and xUnit does not run tests of one
/// collection in parallel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AppWindowTests(XServer display) : IDisposable
{
    // Measured and drawn text may differ by the glyph rasteriser's rounding to whole atlas pixels.
    private const float Tolerance = 2f;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test has its own folder and Dispose
    /// clears it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-window-").FullName;

    [WindowFact]
    public void MainMenuShowsTheGameNameWhereAndHowTheMeasurerPutsIt()
    {
        var picture = RunPastLogin(frames: 12);

        // Rules out a blank window first, which would otherwise show up as a puzzling error in the
        // edges.
        Assert.True(picture.DistinctColours() > 200, $"The picture looks blank: {picture.DistinctColours()} colours.");
        // Pixels per world unit: the camera size is half the visible height, so the picture's
        // height covers twice that.
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);
        var expected = InkBox(MenuBackdrop.Title, MenuBackdrop.TitleFontSize, new Vector2(0f, MenuBackdrop.TitleTop), picture, scale);

        // The guest's account tab hangs its yellow handle from the top edge, above the title.
        var handleBottom = (int)((MenuBackdrop.CameraSize - (AccountScreens.TabClosedY + AccountScreens.HandleOffsetY - (AccountScreens.HandleSize.Y / 2f))) * scale) + 2;
        // Rows above the handle's lower end are left out, since its yellow could count as gold and
        // stretch the box.
        var gold = picture.Bounds(IsTitleGold, top: handleBottom);
        // Letters fill just part of their box, so 15 percent is enough: a box of 400 × 50 pixels
        // needs more than 3,000 gold ones. It also keeps a few stray pixels from passing as the
        // title.
        Assert.True(gold.Count > 0.15f * (expected.Right - expected.Left) * (expected.Bottom - expected.Top), $"Too little of the title's colour: {gold.Count} pixels in {expected}.");
        AssertNear(expected.Left, gold.Left, "left edge of the title's ink");
        // Right is the last painted column, while the expected value is an edge. Ink from 10 to 20
        // paints columns 10 to 19, so one is added; Bottom below works alike.
        AssertNear(expected.Right, gold.Right + 1, "right edge of the title's ink");
        AssertNear(expected.Top, gold.Top, "top of the title's ink");
        AssertNear(expected.Bottom, gold.Bottom + 1, "bottom of the title's ink");
    }

    [WindowFact]
    public void OnlineButtonIsFilledAtItsCentreRow()
    {
        var picture = RunPastLogin(frames: 6);
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);

        // The label covers the centre itself; the fill shows on the same row, clear of the label and the outline.
        var y = (int)((picture.Height / 2f) - (MainMenuScene.OnlineButtonY * scale));
        // Both sides of the label are sampled, so a fill that covers just one half fails.
        foreach (var offset in new[] { -0.95f, 0.95f })
        {
            var x = (int)((picture.Width / 2f) + (offset * scale));
            AssertColour(MenuButton.Fill, picture[x, y], $"the Online button's fill at ({x}, {y})");
        }
    }

    [WindowFact]
    public void AScriptedClickOnLocalReachesTheLocalMenu()
    {
        var picture = Path.Combine(_folder, "local.png");
        var script = Path.Combine(_folder, "local.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            "wait " + MainMenuScene.LocalButtonName,
            "click " + MainMenuScene.LocalButtonName,
            "scene " + FrontEnd.LocalMenuScene + " 30",
            "wait " + SubMenuScene.BackButtonName,

            // The far-off figures drift anywhere across the sky, so they are out of the picture that checks it.
            "hide FloatingFigures",
            "frames 2",
            "screenshot " + picture,
        ]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--script", script);

        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        // The log line proves that the scene change was asked for; the picture below proves that
        // the menu was drawn.
        Assert.Contains("SceneChanger::ChangeScene to: " + FrontEnd.LocalMenuScene, output);
        Assert.DoesNotContain("[Error]", output);
        var shot = Picture.Load(picture);
        // The search is limited to the 40 × 40 corner. More than 1,440 of its 1,600 pixels must be
        // sky, which leaves room for some others.
        var sky = shot.Bounds(p => Near(MenuBackdrop.Sky, p), right: 40, bottom: 40);
        Assert.True(sky.Count > 40 * 40 * 0.9, $"The local menu's top-left corner is not the sky: {sky.Count} of {40 * 40} pixels.");
    }

    [WindowFact]
    public void AScriptThatWaitsInVainFailsNamingWhatNeverCame()
    {
        var script = Path.Combine(_folder, "vain.script");
        File.WriteAllLines(script, ["wait NoSuchObject 3"]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--script", script);

        // Code 3 sets a failed script apart from a missing display (1) and refused arguments (2),
        // as AppLaunchTests expects them.
        Assert.Equal(3, exitCode);
        Assert.Contains("\"NoSuchObject\" never appeared within 3 frames", output);
    }

    // The audio library's own search for a device must not reach the player's terminal: without a sound card the
    // one line is the audio backend's own note.
    [WindowFact]
    public void TheAudioProbePrintsNothingButTheBackendsOwnNote()
    {
        var path = Path.Combine(_folder, "audio-probe.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", "2", path);

        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // The app's own log lines start with a bracketed level such as "[Error]", so any line
        // without the bracket came from elsewhere.
        Assert.All(lines, l => Assert.StartsWith("[", l));
        // With a working sound device there may be no such note, so none or one passes.
        Assert.True(lines.Count(l => l.Contains("RaylibAudio", StringComparison.Ordinal)) <= 1, output);
    }

    [WindowFact]
    public void ColourTagPaintsExactlyTheTaggedWord()
    {
        var picture = RunPastLogin(frames: 3);
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);
        var measurer = FontTextMeasurer.Inter();
        const float FontSize = MenuBackdrop.TaglineFontSize;
        const float Top = MenuBackdrop.TaglineTop;
        var metrics = measurer.Measure(MenuBackdrop.Tagline, FontSize, richText: true);
        // Picks the characters that have a colour of their own but belong to no link, which leaves
        // the tagged word.
        var word = metrics.Characters.Where(c => RichText.LinkAt(MenuBackdrop.Tagline, c.SourceIndex) == null
            && RichText.StyleAt(RichText.Styles(MenuBackdrop.Tagline), c.SourceIndex).Color != null).ToList();
        // Guards the selection: if the tagline's markup changes, this fails before the pixel
        // checks measure the wrong letters.
        Assert.Equal("impostor", string.Concat(word.Select(c => c.Character)));

        var font = measurer.Font;
        // Converts the font's own units to world units at this size.
        var s = measurer.Scale(FontSize);
        // Measured positions start at 0 on the left, and the line is centred, so a width of 4
        // starts at -2.
        var offset = -metrics.Width / 2f;
        // Ink starts and ends at the glyph outlines, not at the character cells, so the first
        // letter's XMin and the last one's XMax set the edges.
        var first = font.Bounds(measurer.GlyphFor(word[0].Character));
        var last = font.Bounds(measurer.GlyphFor(word[^1].Character));
        var left = (picture.Width / 2f) + ((offset + word[0].X + (first.XMin * s)) * scale);
        var right = (picture.Width / 2f) + ((offset + word[^1].X + (last.XMax * s)) * scale);
        // The search covers the tagline's row alone, from Top down to one font size below it, with
        // two pixels to spare on both sides.
        var rowTop = (int)((picture.Height / 2f) - (Top * scale)) - 2;
        var rowBottom = (int)((picture.Height / 2f) - ((Top - FontSize) * scale)) + 2;

        var red = picture.Bounds(p => p.R > 150 && p.G < 140 && p.R - p.B > 70, top: rowTop, bottom: rowBottom);
        // Without enough red pixels the bounds below would mean nothing, so this is checked first.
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
        var measurer = FontTextMeasurer.Inter();
        var metrics = measurer.Measure(text, fontSize, richText: true);
        var font = measurer.Font;
        var s = measurer.Scale(fontSize);
        var offset = -metrics.Width / 2f;
        // Each edge starts at the far extreme, so the first glyph replaces it. World y points up,
        // so top seeks the largest value and bottom the smallest.
        float left = float.MaxValue, right = float.MinValue, top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in metrics.Characters)
        {
            var b = font.Bounds(measurer.GlyphFor(c.Character));
            left = Math.Min(left, offset + c.X + (b.XMin * s));
            right = Math.Max(right, offset + c.X + (b.XMax * s));
            top = Math.Max(top, b.YMax * s);
            bottom = Math.Min(bottom, b.YMin * s);
        }

        // The origin is the top of the line, and the baseline lies one scaled ascender lower. With
        // a top of 2 and an ascender of 0.8 it is at 1.2, so a glyph rising 0.6 has its ink top at
        // 1.8.
        var baseline = origin.Y - (font.Ascender * s);
        // Subtracting y from half the height turns it into rows counted downwards, so Top comes
        // out smaller than Bottom.
        return (
            (picture.Width / 2f) + ((origin.X + left) * scale),
            (picture.Height / 2f) - ((baseline + top) * scale),
            (picture.Width / 2f) + ((origin.X + right) * scale),
            (picture.Height / 2f) - ((baseline + bottom) * scale));
    }

    /// <summary>
    /// Accepts a range of shades, since smoothed edges blend with the background. (220, 180, 80)
    /// passes; white fails because red does not exceed blue, and (200, 60, 50) fails on green.
    /// </summary>
    private static bool IsTitleGold((byte R, byte G, byte B) p) =>
        p.R > 140 && p.G > 120 && p.R - p.B > 60 && Math.Abs(p.R - p.G) < 70;

    /// <summary>
    /// Each channel may be off by 6, so 100 accepts 94 to 106; alpha is ignored.
    /// </summary>
    private static bool Near(Color expected, (byte R, byte G, byte B) actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(r - actual.R) <= 6 && Math.Abs(g - actual.G) <= 6 && Math.Abs(b - actual.B) <= 6;
    }

    private static void AssertColour(Color expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Near(expected, actual), $"{what} is {actual}, expected {expected.ToBytes()}.");

    /// <summary>
    /// The limit is inclusive: an expected 100.4 accepts whole pixels from 99 to 102.
    /// </summary>
    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= Tolerance, $"The {what} is at {actual}, expected {expected:0.0} (within {Tolerance} px).");

    /// <summary>A first run taken past the login as a guest, then so many frames of the main menu.</summary>
    private Picture RunPastLogin(int frames) =>
        LoginScript.Run(display.Display, _folder, $"menu-{frames}", AccountScreens.GuestButtonName, "wait " + MainMenuScene.OnlineButtonName, $"frames {frames}");
}
