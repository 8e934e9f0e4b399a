using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class RepairScreenWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-repair-screen-").FullName;

    [WindowFact]
    public void TheLightsPanelLightsTheMatchingSwitchesGreenAndTheOthersDark()
    {
        // The preview ship's lights have switches 0, 2 and 4 in place.
        var path = Path.Combine(_folder, "switch.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--smoke-test", "30", path, "--screen", "SwitchMinigame");

        for (var lamp = 0; lamp < 5; lamp++)
        {
            var x = (int)((picture.Width / 2) + ((lamp - 2) * 1.25f * PixelsPerUnit));
            var y = (int)((picture.Height / 2) + (0.05f * PixelsPerUnit));
            var p = picture[x, y];
            if (lamp % 2 == 0)
            {
                Assert.True(p.G > 200 && p.R < 40 && p.B < 40, $"Lamp {lamp} at ({x}, {y}) shows {p}, not the green of a matching switch.");
            }
            else
            {
                Assert.True(p.G is > 55 and < 100 && p.R < 45 && p.B < 45, $"Lamp {lamp} at ({x}, {y}) shows {p}, not the dark green of a wrong switch.");
            }
        }
    }

    [WindowFact]
    public void TheOxygenKeypadPreviewsWithItsCodeNoteAndItsKeys()
    {
        var path = Path.Combine(_folder, "keypad.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--smoke-test", "30", path, "--screen", "KeypadGame");

        // The note with today's code on the left, key 5 of the pad on the right.
        var note = picture[(int)((picture.Width / 2) - (1.9f * PixelsPerUnit)), (int)((picture.Height / 2) - (0.7f * PixelsPerUnit))];
        Assert.True(note.R > 230 && note.G > 210 && note.B is > 100 and < 200, $"The code note shows {note}, not its pale yellow.");
        var key = picture[(int)((picture.Width / 2) + (1.09f * PixelsPerUnit)), (int)((picture.Height / 2) - (0.2f * PixelsPerUnit))];
        Assert.True(key.G > key.R + 40 && key.G > key.B + 40, $"Key 5 shows {key}, not the keys' green.");
    }

    [WindowFact]
    public void TheCrashCourseKeypadPreviewsWithItsCodeRunningAndItsKeys()
    {
        var path = Path.Combine(_folder, "crash-course.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--smoke-test", "30", path, "--screen", "DuzezizAuthGame");

        // The code's timer bar, full as the code was just picked, under the code on the left; key 5 on the right.
        var bar = picture[(int)((picture.Width / 2) - (2f * PixelsPerUnit)), (int)((picture.Height / 2) - (0.46f * PixelsPerUnit))];
        Assert.True(bar.R > 220 && bar.G > 220 && bar.B > 220, $"The code's timer bar shows {bar}, not the white of a running code.");
        var key = picture[(int)((picture.Width / 2) + (2.19f * PixelsPerUnit)), (int)((picture.Height / 2) - (0.7f * PixelsPerUnit))];
        Assert.True(key.G > key.R + 40 && key.G > key.B + 40, $"Key 5 shows {key}, not the keys' green.");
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
