using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class TaskScreenWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-task-screen-").FullName;

    [WindowFact]
    public void TheSampleScreenInSelectionShowsTheAnomalousTubeRedAndTheOthersBlue()
    {
        // The registry opens the sample screen in Selection with the anomaly in tube 2.
        var picture = RunSmoke("SampleMinigame", frames: 30);

        for (var tube = 0; tube < 5; tube++)
        {
            var x = (int)((picture.Width / 2) + ((-1.25f + (tube * 0.625f)) * PixelsPerUnit));
            var y = (int)((picture.Height / 2) + (0.85f * PixelsPerUnit));
            var p = picture[x, y];
            if (tube == 2)
            {
                Assert.True(p.R > 200 && p.G < 40 && p.B < 40, $"Tube {tube} at ({x}, {y}) shows {p}, not red.");
            }
            else
            {
                Assert.True(p.B > 200 && p.R < 40 && p.G < 40, $"Tube {tube} at ({x}, {y}) shows {p}, not blue.");
            }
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

    private Picture RunSmoke(string screen, int frames)
    {
        var path = Path.Combine(_folder, $"{screen}-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--smoke-test",
            frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path, "--screen", screen);
    }
}
