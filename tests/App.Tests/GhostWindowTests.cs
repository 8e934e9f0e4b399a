using App.Tests.Support;
using Quorvane.Checks.Ghost;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Effects;

namespace App.Tests;

/// <summary>
/// Free play on the spaceship, where a dummy kills the local player: the ghost sees itself where it fell, in front of
/// its killer and its body that stand on its spot, and again once it has floated away, with no shadow over its view.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GhostWindowTests(XServer display) : IDisposable
{
    private const float CameraSize = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-ghost-").FullName;

    [WindowFact]
    public void AKilledPlayersGhostSeesItselfOverItsKillerAndOnItsOwnWithNoShadow()
    {
        var fallen = Path.Combine(_folder, "fallen.png");
        var floated = Path.Combine(_folder, "floated.png");
        var script = Path.Combine(_folder, "ghost.script");
        File.WriteAllLines(script,
        [
            "scene Tutorial 900",
            "wait " + FreePlayGhostScene.KilledMarkerName + " 900",

            // Once the kill scene and the overlay are over, the killer stands on the ghost's spot, over the body.
            "wait " + FreePlayGhostScene.SettledMarkerName + " 600",
            "frames 5",
            "screenshot " + fallen,
            "hold Left",
            "frames 30",
            "release Left",
            "frames 5",
            "screenshot " + floated,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", FreePlayGhostScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);

        // The first dummy, the killer, is blue; the camera follows the ghost.
        var (br, bg, bb, _) = Palette.PlayerColors[1].ToBytes();
        var shot = Picture.Load(fallen);

        // The killer's dome, left of its visor and above the body at its feet.
        var (x, y, half) = Box(shot, new(-0.12f, 0.25f), 0.08f);

        // Over the killer's blue dome the half-clear ghost leaves a mix of its colour and the blue, where a ghost
        // drawn behind the killer would leave the blue untouched.
        var side = (2 * half) + 1;
        var pureBlue = shot.Bounds(p => Picture.Near(p, br, bg, bb, 16), x - half, y - half, x + half, y + half).Count;
        Assert.True(pureBlue < side * side / 4, $"Where the ghost fell, {pureBlue} of {side * side} pixels of the killer's dome show its blue {(br, bg, bb)} untouched; the middle is {shot[x, y]}.");

        // Floated away, it shows on its own in its red over the floor, and nothing of the view lies in shadow.
        var away = Picture.Load(floated);
        (x, y, half) = Box(away, FigureArt.BodyCentre, 0.18f);
        // The grey-blue floor has less red than green or blue; the half-clear red ghost over it has more.
        side = (2 * half) + 1;
        var ghost = away.Bounds(p => p.R > p.G + 12 && p.R > p.B + 5, x - half, y - half, x + half, y + half).Count;
        Assert.True(ghost > side * side / 2, $"The floated ghost's body box shows {ghost} of {side * side} pixels reddish; the middle is {away[x, y]}.");
        var (sr, sg, sb, _) = ShadowCamera.DefaultShadowColor.ToBytes();
        var shadow = away.Bounds(p => Picture.Near(p, sr, sg, sb, 4)).Count;
        Assert.True(shadow < away.Width * away.Height / 100, $"{shadow} pixels of the ghost's view show the shadow's colour {(sr, sg, sb)}.");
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

    // A point of the figure at the centre of the screen, in pixels, and a half side in units as pixels.
    private static (int X, int Y, int Half) Box(Picture picture, System.Numerics.Vector2 at, float half)
    {
        var unit = picture.Height / (2f * CameraSize);
        return ((int)((picture.Width / 2f) + (at.X * unit)), (int)((picture.Height / 2f) - (at.Y * unit)), (int)(half * unit));
    }
}
