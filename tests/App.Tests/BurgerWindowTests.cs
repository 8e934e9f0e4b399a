using App.Tests.Support;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class BurgerWindowTests(XServer display) : IDisposable
{
    // The frame shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    // The plate sits at (0, -1.9) of the screen, its white top 0.14 high about 0.05 below that; a layer dropped on
    // the plate rests its own stacking height (0.3 for the bottom bun) above the plate's centre.
    private const float PlateY = -1.9f;
    private const float BunRestsAbovePlate = 0.3f;

    private static readonly (byte R, byte G, byte B) PlateWhite = (237, 242, 247);
    private static readonly (byte R, byte G, byte B) BunBrown = (204, 128, 51);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-burger-").FullName;

    [WindowFact]
    public void WithThePaperAwayTheBottomBunDraggedOntoThePlateIsDrawnOnTopOfIt()
    {
        var picture = Path.Combine(_folder, "burger.png");
        var (exitCode, output) = RunScript(
            "frames 2",
            "screen BurgerMinigame",
            "wait Sheet",
            "frames 40",
            "click Sheet",
            "frames 30",
            "drag Topping1 BottomBun onto Plate",
            "frames 5",
            "screenshot " + picture);

        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        var shot = Picture.Load(picture);
        (byte R, byte G, byte B) At(float x, float y) =>
            shot[(int)((shot.Width / 2f) + (x * PixelsPerUnit)), (int)((shot.Height / 2f) - (y * PixelsPerUnit))];

        foreach (var x in new[] { -0.5f, 0f, 0.5f })
        {
            AssertColour(BunBrown, At(x, PlateY + BunRestsAbovePlate), $"the stacked bun at x = {x}");
            AssertColour(PlateWhite, At(x, PlateY - 0.03f), $"the plate under it at x = {x}");
        }

        // The bun left its place on the counter's right: nothing of its colour is there any more.
        Assert.False(Near(BunBrown, At(3f, 1.5f)), $"The bun's old place still shows {At(3f, 1.5f)}.");
    }

    [WindowTheory]
    [InlineData("screen NoSuchScreen", "there is no screen named \"NoSuchScreen\"")]
    [InlineData("drag NoSuchObject onto Plate", "there is no object named \"NoSuchObject\" to drag")]
    public void AScriptStepOnSomethingMissingFailsNamingIt(string step, string message)
    {
        var (exitCode, output) = RunScript("frames 2", step);

        Assert.Equal(3, exitCode);
        Assert.Contains(message, output);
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

    private (int ExitCode, string Output) RunScript(params string[] steps)
    {
        var script = Path.Combine(_folder, $"burger-{Guid.NewGuid():N}.script");
        File.WriteAllLines(script, steps);
        return AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--script", script);
    }

    private static bool Near((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual) =>
        Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6;

    private static void AssertColour((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Near(expected, actual), $"{what} shows {actual}, expected {expected}.");
}
