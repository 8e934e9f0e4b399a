using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ConsoleScreenWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-console-screen-").FullName;

    [WindowFact]
    public void TheVentScreenShowsItsLidUntilClickedAndThenTheGrateWithTheLidFlippedUp()
    {
        // The middle of the vent, between two of the lid's slats: steel while the lid is down; once it is up, the
        // grate, a slat of it or a patch of dirt, none of them the lid's colour.
        const float MiddleY = 0.5f;

        var closed = RunSmoke("VentCleaningMinigame", 40);
        Assert.True(Picture.Near(At(closed, 0f, MiddleY), 140, 148, 158, 12), $"the lid shows {At(closed, 0f, MiddleY)}");
        Assert.False(Picture.Near(At(closed, 1.5f, 2.15f), 140, 148, 158, 12), "the open lid shows before the click");

        var open = RunSmoke("VentCleaningMinigame", 60, "--click", "0,0");
        Assert.False(Picture.Near(At(open, 0f, MiddleY), 140, 148, 158, 30), $"the vent's middle still shows the lid: {At(open, 0f, MiddleY)}");
        Assert.True(Picture.Near(At(open, 1.5f, 2.15f), 140, 148, 158, 12), $"the open lid shows {At(open, 1.5f, 2.15f)}");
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

    private static (byte R, byte G, byte B) At(Picture picture, float x, float y) =>
        picture[(int)((picture.Width / 2) + (x * PixelsPerUnit)), (int)((picture.Height / 2) - (y * PixelsPerUnit))];

    private Picture RunSmoke(string screen, int frames, params string[] clicks)
    {
        var path = Path.Combine(_folder, $"{screen}-{frames}-{clicks.Length}.png");
        return AppProcess.Screenshot(display.Display, path, ["--smoke-test", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path, "--screen", screen, .. clicks]);
    }
}
