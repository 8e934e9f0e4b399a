/*
 * Checks the vitals screen by counting line-coloured pixels inside and around each player's panel
 * in one screenshot. The scene's PanelRect gives a panel in world units, Pixels turns it into
 * picture coordinates, and LineZone and Ring collect the colours the test then counts. The check
 * scene's fixed indexes say which player is dead and which has left; the others must be living.
 * The conversion relies on the fixed 120 pixels a unit, so a different window height or camera
 * size needs a new constant.
 */
using Quorvane.Checks.Vitals;
using Engine.Drawing;
using App.Tests.Support;
using Quorvane.Screens.Tasks.Vitals;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class VitalsWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    // Left of this (from the panel's left edge, in units) the figure stands; right of it the monitor line runs.
    private const float LineZoneStart = 0.65f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-vitals-").FullName;

    // Ten players, and fifteen, the most a match holds.
    [WindowTheory]
    [InlineData(VitalsCheckScene.SceneName, VitalsCheckScene.PlayerCount)]
    [InlineData(VitalsCheckScene.FullSceneName, VitalsCheckScene.FullPlayerCount)]
    public void EveryPlayerShowsARedLineForTheDeadAWhiteBeatForTheLivingAndAGreyPanelForTheOneWhoLeftEachInItsOwnPanel(string scene, int players)
    {
        var path = Path.Combine(_folder, scene + ".png");
        var shot = AppProcess.Screenshot(display.Display, path, "--smoke-test", "45", path, scene);

        // The two tests cannot both hold for one pixel, since white needs green above 200 and red
        // needs it below 70.
        static bool White((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;
        static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 70 && p.B < 70;

        // The dead and living checks each need at least 20 pixels of the right colour and none of
        // the other, so a line in the wrong colour fails even when the right one is there too.
        var dead = LineZone(shot, VitalsCheckScene.DeadIndex);
        Assert.True(dead.Count(Red) >= 20, $"The dead panel shows {dead.Count(Red)} red line pixels.");
        Assert.Equal(0, dead.Count(White));

        foreach (var i in Enumerable.Range(0, players).Where(i => i is not VitalsCheckScene.DeadIndex and not VitalsCheckScene.DisconnectedIndex))
        {
            var living = LineZone(shot, i);
            Assert.True(living.Count(White) >= 20, $"Living panel {i} shows {living.Count(White)} white line pixels.");
            Assert.Equal(0, living.Count(Red));
        }

        var (r, g, b, _) = VitalsPanel.DisconColor.ToBytes();
        var left = LineZone(shot, VitalsCheckScene.DisconnectedIndex);
        // A tenth of the zone may differ from the background, but the check after it still forbids
        // white or red among those pixels.
        var grey = left.Count(p => Picture.Near(p, r, g, b, tolerance: 10));
        Assert.True(grey > left.Count * 0.9, $"The disconnected panel is its background colour at {grey} of {left.Count} pixels.");
        Assert.Equal(0, left.Count(p => White(p) || Red(p)));

        // Nothing of a line or a figure strays over a panel's edge into the gaps between them.
        for (var i = 0; i < players; i++)
        {
            // The ring lies 3 pixels out, so rounding or smoothing right at the panel's edge is
            // not taken for a spill.
            var ring = Ring(shot, VitalsCheckScene.PanelRect(i), 3);
            Assert.True(ring.All(p => !White(p) && !Red(p)), $"Line pixels spill out of panel {i}.");
        }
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

    private static List<(byte R, byte G, byte B)> LineZone(Picture shot, int index)
    {
        var rect = VitalsCheckScene.PanelRect(index);
        // The inset of 0.05 units, 6 pixels, keeps the panel's border out of the sample. A panel 2
        // units wide leaves a zone of 2 - 0.65 - 0.05 = 1.3 units, which is 156 pixels across.
        var zone = new Rect(rect.X + LineZoneStart, rect.Y + 0.05f, rect.Width - LineZoneStart - 0.05f, rect.Height - 0.1f);
        var (x0, y0, x1, y1) = Pixels(shot, zone);
        var pixels = new List<(byte R, byte G, byte B)>();
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                pixels.Add(shot[x, y]);
            }
        }

        return pixels;
    }

    /// <summary>The pixels of a one-pixel ring <paramref name="gap"/> pixels outside the rectangle.</summary>
    private static List<(byte R, byte G, byte B)> Ring(Picture shot, Rect rect, int gap)
    {
        var (x0, y0, x1, y1) = Pixels(shot, rect);
        x0 -= gap;
        y0 -= gap;
        x1 += gap;
        y1 += gap;
        var pixels = new List<(byte R, byte G, byte B)>();
        // The corners are added by both loops, which does no harm to a check that asks the same of
        // each pixel.
        for (var x = x0; x <= x1; x++)
        {
            pixels.Add(shot[x, y0]);
            pixels.Add(shot[x, y1]);
        }

        for (var y = y0; y <= y1; y++)
        {
            pixels.Add(shot[x0, y]);
            pixels.Add(shot[x1, y]);
        }

        return pixels;
    }

    /// <summary>
    /// The rectangle's Y is its lower edge in a world where y grows upwards, so the top row comes
    /// from Y + Height. In a 1280 by 720 picture, a rectangle at (-1, 0.5) sized 2 by 0.5 gives
    /// columns 520 to 760 and rows 240 to 300.
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) Pixels(Picture shot, Rect rect)
    {
        var cx = shot.Width / 2f;
        var cy = shot.Height / 2f;
        return ((int)MathF.Round(cx + (rect.X * PixelsPerUnit)), (int)MathF.Round(cy - ((rect.Y + rect.Height) * PixelsPerUnit)),
            (int)MathF.Round(cx + ((rect.X + rect.Width) * PixelsPerUnit)), (int)MathF.Round(cy - (rect.Y * PixelsPerUnit)));
    }
}
