/*
 * Runs the app in a real window under a script that screenshots the how-to-play screen's first
 * page and, after one click on the right arrow, its walking page. The test then compares single
 * pixels of the two pictures with expected colours: Colour turns a world position into a pixel,
 * Close compares two colours, and Check records a mismatch in a list that is asserted at the end.
 * The scripted run must have exited with code 0 before the pictures are read.
 */
using System.Numerics;
using Engine.Drawing;
using App.Tests.Support;
using Quorvane.Frontend.HowToPlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace App.Tests;

// The how-to-play screen in a real window: the arrows on the first page and the walking page's crewmate.
[Collection(WindowCollection.Name)]
public sealed class HowToPlayWindowTests(XServer display) : IDisposable
{
    /// <summary>
    /// Largest difference allowed in each of red, green and blue, inclusive: 100 against 106
    /// passes, 100 against 107 does not.
    /// </summary>
    private const int ChannelTolerance = 6;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-howtoplay-").FullName;

    [WindowFact]
    public void TheFirstPageHasNoLeftArrowAndTheWalkingPageShowsTheCrewmateAtItsFirstWaypoint()
    {
        var first = Path.Combine(_folder, "first.png");
        var walking = Path.Combine(_folder, "walking.png");
        var script = Path.Combine(_folder, "howtoplay.script");
        File.WriteAllLines(script,
        [
            "wait " + HowToPlayScene.RightArrowName,

            // The stars and the drifting figures may lie on either sky spot the first page's check compares.
            "hide Stars",
            "hide FloatingFigures",
            "frames 4",
            "screenshot " + first,
            "click " + HowToPlayScene.RightArrowName,
            "frames 3",
            "screenshot " + walking,
        ]);

        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(90), "--scene", HowToPlayController.SceneName, "--script", script);

        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        var page = Picture.Load(first);
        var failures = new List<string>();
        // The sky is a vertical gradient: the backdrop beside the arrow's place, at the same height, is the colour to see.
        var leftSpot = HowToPlayScene.LeftArrowAt + new Vector2(0f, -0.4f);
        // Sampled 0.6 units to the left at the same height, so the vertical gradient gives both
        // spots the same sky colour.
        var beside = Colour(page, leftSpot + new Vector2(-0.6f, 0f));
        Check(page, leftSpot, beside, "where the left arrow would be", failures);
        // Matching the sky beside it is not enough alone: if both spots had the button's fill, the
        // check above would pass.
        Assert.False(Close(Colour(page, leftSpot), MenuButton.Fill), "the left arrow is drawn on the first page");
        Check(page, HowToPlayScene.RightArrowAt + new Vector2(0f, -0.4f), MenuButton.Fill, "the right arrow", failures);
        var walk = Picture.Load(walking);
        // The waypoint is where the feet go, so the foot raise and the body's offset lead up to
        // the torso. The offset is halved to match the size of the demonstration figure.
        var body = HowToPlayScene.WayPoints[0] + new Vector2(0f, PlayerAnimator.FootRaise) + (FigureArt.BodyCentre * 0.5f);
        Check(walk, body, Palette.PlayerColors[0], "the demonstration crewmate's body", failures);
        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Adds to the list instead of asserting, so one run reports each wrong spot together.
    /// </summary>
    private static void Check(Picture picture, Vector2 world, Color expected, string what, List<string> failures)
    {
        var actual = Colour(picture, world);
        if (!Close(actual, expected))
        {
            failures.Add($"{what} at {world} is {actual}, expected {expected.ToBytes()}.");
        }
    }

    /// <summary>
    /// World zero is the picture's centre and world y points up, while pixel rows count down, hence
    /// the minus. In an 800 x 600 picture with a camera size of 3, a unit is 100 pixels and world
    /// (1, 1) is pixel (500, 200).
    /// </summary>
    private static Color Colour(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * MenuBackdrop.CameraSize);
        var (r, g, b) = picture[(int)((picture.Width / 2f) + (world.X * scale)), (int)((picture.Height / 2f) - (world.Y * scale))];
        return Color.FromBytes(r, g, b);
    }

    private static bool Close(Color actual, Color expected)
    {
        var (a, e) = (actual.ToBytes(), expected.ToBytes());
        return Math.Abs(a.R - e.R) <= ChannelTolerance && Math.Abs(a.G - e.G) <= ChannelTolerance && Math.Abs(a.B - e.B) <= ChannelTolerance;
    }
}
