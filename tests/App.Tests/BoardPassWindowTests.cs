/*
 * Runs the app on the collection's X display, opens a screen, clicks once and checks in the saved
 * picture that a QR image is drawn at the expected place and size. The test first requires exit
 * code 0 and no warning in the output, then converts module positions to pixels and samples single
 * points of the top-left finder pattern. The picture lives in a temp folder that goes when the
 * test instance is disposed.
 */
using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class BoardPassWindowTests(XServer display) : IDisposable
{
    private const int Modules = 33;
    private const float QrSize = 1.5f;

    // The pulled pass sits at (-1.4, 0) and its QR image 1.1 right of and 0.25 below the pass's centre.
    private const float QrX = -0.3f;
    private const float QrY = -0.25f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-board-pass-").FullName;

    [WindowFact]
    public void AfterThePullTheTopLeftFinderPatternReadsDarkLightDarkAtTheModulePitch()
    {
        var path = Path.Combine(_folder, "pass.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", "70", path,
            "--screen", "BoardPassGame", "--click", "-2.6,-2.1");
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Warning]", output);
        var picture = Picture.Load(path);
        // The view is 6 world units high, so a 720-pixel picture gives 120 pixels a unit and about
        // 5.5 pixels a module.
        var pixelsPerUnit = picture.Height / 6f;
        var pitch = QrSize / Modules;

        // Module (column, row) counted from the image's top-left corner, quiet zone included.
        (byte R, byte G, byte B) Module(int column, int row)
        {
            // The 0.5 aims at a module's middle, and Modules / 2f moves the origin to the image's
            // centre: column 7 gives -0.3 + (7.5 - 16.5) * 1.5 / 33, about -0.709.
            var x = QrX + ((column + 0.5f - (Modules / 2f)) * pitch);
            // Rows count downwards while world y grows upwards, hence the reversed subtraction.
            var y = QrY + (((Modules / 2f) - row - 0.5f) * pitch);
            return picture[(int)((picture.Width / 2f) + (x * pixelsPerUnit)), (int)((picture.Height / 2f) - (y * pixelsPerUnit))];
        }

        // Shades from 60 to 200 pass neither test, so a blurred module edge fails whichever is
        // expected.
        static bool Dark((byte R, byte G, byte B) p) => p.R < 60 && p.G < 60 && p.B < 60;
        static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

        // Row 7 crosses the finder pattern's middle: quiet zone in columns 0 to 3, outer ring at
        // 4, light ring at 5, core from 6 to 8. A code drawn one module left or right puts light
        // at column 4 and fails.
        Assert.True(Light(Module(2, 7)), $"The quiet zone shows {Module(2, 7)}.");
        Assert.True(Dark(Module(4, 7)), $"The outer ring shows {Module(4, 7)}.");
        Assert.True(Light(Module(5, 7)), $"The light ring shows {Module(5, 7)}.");
        Assert.True(Dark(Module(7, 7)), $"The centre shows {Module(7, 7)}.");
        Assert.True(Dark(Module(7, 4)), $"The outer ring's top shows {Module(7, 4)}.");
        Assert.True(Light(Module(7, 5)), $"The light ring's top shows {Module(7, 5)}.");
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
}
