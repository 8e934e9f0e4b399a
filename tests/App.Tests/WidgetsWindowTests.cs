using Quorvane.Checks.Widgets;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;

namespace App.Tests;

/// <summary>The "Widgets" check scene in the window: each widget's look found where its numbers put it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetsWindowTests(XServer display) : IDisposable
{
    // Shape edges are anti-aliased or rounded to whole pixels.
    private const float Tolerance = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-widgets-").FullName;

    [WindowFact]
    public void EveryWidgetIsDrawnWithItsState()
    {
        var picture = Run(frames: 12);
        var scale = picture.Height / (2f * WidgetsScene.CameraSize);
        Vector2 Pixel(Vector2 world) => new((picture.Width / 2f) + (world.X * scale), (picture.Height / 2f) - (world.Y * scale));
        (int L, int T, int R, int B) Box(Vector2 centre, Vector2 size)
        {
            var a = Pixel(centre - (size / 2f));
            var b = Pixel(centre + (size / 2f));
            return ((int)a.X + 2, (int)b.Y + 2, (int)b.X - 2, (int)a.Y - 2);
        }

        // The slider's handle sits a quarter along its bar.
        var handle = picture.Bounds(p => Picture.Near(p, WidgetsScene.HandleRed, WidgetsScene.HandleGreen, WidgetsScene.HandleBlue));
        var expected = Pixel(WidgetsScene.SliderCentre + new Vector2((WidgetsScene.SliderValue - 0.5f) * WidgetsScene.SliderLength, 0f));
        Assert.True(handle.Count > 0, "The slider's handle is not drawn.");
        AssertNear(expected.X, (handle.Left + handle.Right + 1) / 2f, "slider handle's centre across");

        // The toggle that is on is green; the one that is off shows none of it.
        bool OnGreen((byte R, byte G, byte B) p) => Picture.Near(p, 0, 255, 42);
        var on = Box(WidgetsScene.ToggleOnCentre, WidgetsScene.ToggleSize);
        var off = Box(WidgetsScene.ToggleOffCentre, WidgetsScene.ToggleSize);
        Assert.True(picture.Bounds(OnGreen, on.L, on.T, on.R, on.B).Count > 0.5f * (on.R - on.L) * (on.B - on.T), "The toggle that is on is not green.");
        Assert.Equal(0, picture.Bounds(OnGreen, off.L, off.T, off.R, off.B).Count);

        // The closed tabs are 0.3 grey, the open one is not.
        bool Closed((byte R, byte G, byte B) p) => Picture.Near(p, 77, 77, 77);
        for (var i = 0; i < WidgetsScene.TabCentres.Length; i++)
        {
            var tab = Box(WidgetsScene.TabCentres[i], WidgetsScene.TabSize);
            var grey = picture.Bounds(Closed, tab.L, tab.T, tab.R, tab.B).Count;
            var area = (tab.R - tab.L) * (tab.B - tab.T);
            if (i == WidgetsScene.OpenTab)
            {
                Assert.True(grey == 0, $"The open tab shows {grey} grey pixels.");
            }
            else
            {
                Assert.True(grey > 0.8f * area, $"Tab {i + 1} is not dimmed: {grey} of {area} pixels grey.");
            }
        }

        // The focused box has its green background.
        var box = Box(WidgetsScene.BoxCentre, WidgetsScene.BoxSize);
        var focused = picture.Bounds(p => Picture.Near(p, 0, 255, 0), box.L, box.T, box.R, box.B);
        Assert.True(focused.Count > 0.5f * (box.R - box.L) * (box.B - box.T), "The focused text box is not green.");

        // The monospaced block draws its characters in its colour inside its cells.
        var block = Box(WidgetsScene.BlockCentre, new Vector2(2f * WidgetsScene.BlockScale) + new Vector2(0.2f));
        var ink = picture.Bounds(p => Picture.Near(p, WidgetsScene.BlockRed, WidgetsScene.BlockGreen, WidgetsScene.BlockBlue), block.L, block.T, block.R, block.B);
        Assert.True(ink.Count > 20, $"The text block shows only {ink.Count} pixels of its colour.");

        // The list's rows stop at its window's top and bottom edges, though they reach past both.
        var rows = picture.Bounds(p => Picture.Near(p, WidgetsScene.RowRed, WidgetsScene.RowGreen, WidgetsScene.RowBlue));
        var top = Pixel(WidgetsScene.ListCentre + new Vector2(0f, WidgetsScene.ListWindow.Y / 2f));
        var bottom = Pixel(WidgetsScene.ListCentre - new Vector2(0f, WidgetsScene.ListWindow.Y / 2f));
        AssertNear(top.Y, rows.Top, "rows' top edge (the window's top)");
        AssertNear(bottom.Y, rows.Bottom + 1, "rows' bottom edge (the window's bottom)");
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

    private Picture Run(int frames)
    {
        var path = Path.Combine(_folder, $"widgets-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--scene", WidgetsScene.SceneName, "--smoke-test", frames.ToString(CultureInfo.InvariantCulture), path);
    }
}
