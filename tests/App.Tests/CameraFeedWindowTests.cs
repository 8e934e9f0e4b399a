/*
 * Drives the app through a script that signs in as a guest, starts free play, opens the
 * surveillance screen and closes it again. The test then uses two kinds of evidence: a pixel from
 * the picture taken while the screen was open, and the count of release messages in the app's
 * output. Exit code and error lines are checked before either, so a failed run reports its output
 * rather than a missing picture.
 */
using App.Tests.Support;
using Quorvane.Frontend.Accounts;
using Quorvane.Screens.Tasks.Security;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class CameraFeedWindowTests(XServer display) : IDisposable
{
    // The game camera shows 3 units above and below the centre of the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 120f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-feeds-").FullName;

    [WindowFact]
    public void TheCameraWallFilmsTheShipIntoItsFeedsAndTheWindowFreesTheirTexturesWhenItCloses()
    {
        var open = Path.Combine(_folder, "open.png");
        var closed = Path.Combine(_folder, "closed.png");
        var script = Path.Combine(_folder, "feeds.script");
        // The steps run in order: the surveillance screen is opened only after free play has
        // started, and the frame waits give each change time to be drawn before the next step.
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            .. ScriptSteps.FreePlayOn(0, 600),
            "frames 60",
            "screen " + nameof(SurveillanceMinigame),
            "frames 40",
            "screenshot " + open,
            "click CloseButton",
            "frames 40",
            "screenshot " + closed,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        // The first viewport's feed shows the hall it films: the floor's grey in the middle of its picture.
        var shot = Picture.Load(open);
        // The glass is split evenly into the grid that GridOf gives for 4 feeds, so the sample
        // point follows any change of grid or glass size.
        var (columns, rows) = SurveillanceMinigame.GridOf(4);
        var cell = SurveillanceMinigame.GlassSize / new System.Numerics.Vector2(columns, rows);
        // Starts at the glass's left edge and goes a quarter of a cell in; a cell 2 units wide
        // would be sampled 0.5 units, or 60 pixels, from that edge.
        var x = (int)((shot.Width / 2f) + ((-SurveillanceMinigame.GlassSize.X / 2f) + (cell.X * 0.25f)) * PixelsPerUnit);
        // Goes down from the glass's top edge by half a cell, which stays inside the first row.
        var y = (int)((shot.Height / 2f) - (((SurveillanceMinigame.GlassSize.Y / 2f) - (cell.Y * 0.5f)) * PixelsPerUnit));
        var floor = shot[x, y];
        // Red and green within 19 of each other stand for grey, and red above 80 rules out a
        // black, unfilled feed.
        Assert.True(floor.R > 80 && Math.Abs(floor.R - floor.G) < 20, $"The first feed shows {floor} at ({x}, {y}), not the hall's floor.");

        var released = output.Split('\n').Count(l => l.Contains("released the render target", StringComparison.Ordinal));
        // The count must match the 4 feeds exactly: a texture left unreleased fails, and so does
        // an extra release message.
        Assert.Equal(4, released);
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
