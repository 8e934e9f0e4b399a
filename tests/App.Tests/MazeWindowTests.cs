/*
 * Runs the app on an X display with the maze screen open and checks pixels of the picture it
 * saves. The run must exit with 0 and log no errors or warnings before the picture is read. PixelX
 * and PixelY turn maze cells into pixels, so the colour checks hold only while the constants match
 * the app's drawing.
 */
using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class MazeWindowTests(XServer display) : IDisposable
{
    // 120 pixels a unit; the maze's cells are 0.32 units and its grid is centred on the screen.
    private const float PixelsPerUnit = 120f;
    private const float Cell = 0.32f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-maze-").FullName;

    [WindowFact]
    public void TheMazeShowsTheHeadOnTheStartCellSolidRockAndBarriers()
    {
        var path = Path.Combine(_folder, "maze.png");
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--smoke-test", "30", path, "--screen", "Weather1Game");
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        var picture = Picture.Load(path);

        var head = picture[PixelX(picture, -9), PixelY(picture, 3)];
        Assert.True(head.R > 230 && head.G > 230 && head.B > 230, $"The start cell shows {head}, not the white head.");
        // Corridor cells have odd coordinates, so the even column -8 lies between two of them.
        var solid = picture[PixelX(picture, -8), PixelY(picture, 1)];
        Assert.True(solid.R < 40 && solid.G < 40 && solid.B < 40, $"The solid cell shows {solid}, not rock.");

        // Three quarters of the corridor cells off the reserved path get a barrier, so some always show one.
        var barriers = 0;
        // Nine odd columns and four odd rows give 36 cells. The start cell is among them, but its
        // white fails the orange test.
        for (var x = -9; x <= 7; x += 2)
        {
            for (var y = -3; y <= 3; y += 2)
            {
                var p = picture[PixelX(picture, x), PixelY(picture, y)];
                barriers += p.R > 200 && p.G > 80 && p.G < 150 && p.B < 60 ? 1 : 0;
            }
        }

        Assert.True(barriers > 3, $"Only {barriers} corridor cells show the barrier colour.");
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

    /// <summary>
    /// Column -1 falls on the middle; column -9 gives 0.16 - 2.72 = -2.56 units, 307.2 pixels to
    /// the left.
    /// </summary>
    private static int PixelX(Picture picture, int cell) => (int)((picture.Width / 2) + ((0.16f + ((cell + 0.5f) * Cell)) * PixelsPerUnit));

    /// <summary>
    /// Picture rows count downwards, so the height is subtracted: row 3 lies 115.2 pixels above the
    /// middle.
    /// </summary>
    private static int PixelY(Picture picture, int cell) => (int)((picture.Height / 2) - ((-0.16f + ((cell + 0.5f) * Cell)) * PixelsPerUnit));
}
