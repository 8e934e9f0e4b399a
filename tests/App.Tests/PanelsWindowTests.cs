using Quorvane.Checks.Panels;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;

namespace App.Tests;

/// <summary>The "Panels" check scene in the window: each element's own colour found where its numbers put it.</summary>
[Collection(WindowCollection.Name)]
public sealed class PanelsWindowTests(XServer display) : IDisposable
{
    // Shape edges are anti-aliased or rounded to whole pixels.
    private const float Tolerance = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-panels-").FullName;

    [WindowFact]
    public void EveryPanelPieceIsDrawnWhereItsNumbersPutIt()
    {
        var picture = RunPanels(frames: 12);
        var scale = picture.Height / (2f * PanelsScene.CameraSize);
        Vector2 Pixel(Vector2 world) => new((picture.Width / 2f) + (world.X * scale), (picture.Height / 2f) - (world.Y * scale));

        // The popup held half way through its opening: half its full size about its centre.
        var popup = picture.Bounds(p => Picture.Near(p, PanelsScene.PopupRed, PanelsScene.PopupGreen, PanelsScene.PopupBlue));
        var popupCentre = Pixel(PanelsScene.PopupCentre);
        AssertNear(PanelsScene.PopupSize.X * 0.5f * scale, popup.Right + 1 - popup.Left, "popup's drawn width");
        AssertNear(PanelsScene.PopupSize.Y * 0.5f * scale, popup.Bottom + 1 - popup.Top, "popup's drawn height");
        AssertNear(popupCentre.X, (popup.Left + popup.Right + 1) / 2f, "popup's centre across");

        // The gauge's fill starts at the bar's left end and stops a quarter along it.
        var fill = picture.Bounds(p => Picture.Near(p, PanelsScene.FillRed, PanelsScene.FillGreen, PanelsScene.FillBlue));
        var barLeft = Pixel(PanelsScene.GaugeCentre - (PanelsScene.GaugeSize / 2f));
        AssertNear(barLeft.X, fill.Left, "gauge fill's left end");
        AssertNear(barLeft.X + (PanelsScene.GaugeSize.X * PanelsScene.GaugeValue * scale), fill.Right + 1, "gauge fill's right end");

        // The cooldown shade covers the right half of its disc, from twelve o'clock round to six.
        var centre = Pixel(PanelsScene.CooldownCentre);
        var radius = PanelsScene.CooldownRadius * scale;
        var shade = picture.Bounds(p => Picture.Near(p, PanelsScene.ShadeRed, PanelsScene.ShadeGreen, PanelsScene.ShadeBlue));
        var halfDisc = MathF.PI * radius * radius / 2f;
        Assert.InRange(shade.Count, halfDisc * 0.9f, halfDisc * 1.1f);
        AssertNear(centre.X, shade.Left, "shade's left edge (the disc's vertical diameter)");
        AssertNear(centre.X + radius, shade.Right + 1, "shade's right edge");
        AssertNear(centre.Y - radius, shade.Top, "shade's top");
        AssertNear(centre.Y + radius, shade.Bottom + 1, "shade's bottom");

        // The anchored square sits its distance in from the top-right corner.
        var corner = picture.Bounds(p => Picture.Near(p, PanelsScene.CornerRed, PanelsScene.CornerGreen, PanelsScene.CornerBlue));
        var expected = new Vector2(picture.Width - (PanelsScene.CornerDistance.X * scale), PanelsScene.CornerDistance.Y * scale);
        AssertNear(expected.X, (corner.Left + corner.Right + 1) / 2f, "anchored square's centre across");
        AssertNear(expected.Y, (corner.Top + corner.Bottom + 1) / 2f, "anchored square's centre down");
        AssertNear(PanelsScene.CornerSize * scale, corner.Right + 1 - corner.Left, "anchored square's width");

        // The confirm glyph: its green disc centred in its display, as wide as the drawn glyph's disc.
        var (r, g, b) = PanelsScene.GlyphColour;
        var glyphCentre = Pixel(PanelsScene.GlyphCentre);
        var half = 0.25f * PanelsScene.GlyphScale * scale;
        var disc = picture.Bounds(p => Picture.Near(p, r, g, b), (int)(glyphCentre.X - half), (int)(glyphCentre.Y - half), (int)(glyphCentre.X + half), (int)(glyphCentre.Y + half));
        Assert.True(disc.Count > 0.5f * MathF.PI * half * half, $"Too little of the glyph's green: {disc.Count} pixels.");
        AssertNear(glyphCentre.X, (disc.Left + disc.Right + 1) / 2f, "glyph disc's centre across");
        AssertNear(glyphCentre.Y, (disc.Top + disc.Bottom + 1) / 2f, "glyph disc's centre down");
        AssertNear(0.48f * PanelsScene.GlyphScale * scale, disc.Right + 1 - disc.Left, "glyph disc's width");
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

    private static void AssertNear(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= Tolerance, $"The {what} is {actual}, expected {expected:0.0} (within {Tolerance} px).");

    private Picture RunPanels(int frames)
    {
        var path = Path.Combine(_folder, $"panels-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", PanelsScene.SceneName, "--smoke-test", frames.ToString(CultureInfo.InvariantCulture), path);
    }
}
