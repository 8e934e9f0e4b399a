using Quorvane.Checks.Gamepad;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Ui.Art;
using Quorvane.Ui.Hud;

namespace App.Tests;

[Collection(WindowCollection.Name)]
public sealed class GamepadWindowTests(XServer display) : IDisposable
{
    // The camera shows 3 units above and below the player in the 720-pixel window: 120 pixels a unit.
    private const float PixelsPerUnit = 720f / (2f * GamepadCheckScene.CameraSize);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-gamepad-").FullName;

    [WindowFact]
    public void TheGameplayHintsShowInTheCornerAndALostPadDimsTheScreenUnderItsNoticeWithTheMenuHintsOnTop()
    {
        var hints = Path.Combine(_folder, "hints.png");
        var overlay = Path.Combine(_folder, "overlay.png");
        var script = Path.Combine(_folder, "gamepad.script");
        File.WriteAllLines(script,
        [
            "scene " + GamepadCheckScene.SceneName,
            "wait " + GamepadCheckScene.DriverName,
            "frames 10",
            "screenshot " + hints,
            "frames " + (GamepadCheckScene.DisconnectFrame + 5),
            "screenshot " + overlay,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", GamepadCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        var before = Picture.Load(hints);
        var after = Picture.Load(overlay);

        // The gameplay panel's top row is the use button's South glyph; the menu panel's top row is confirm's.
        var green = XboxGlyphArt.AGreen.ToBytes();
        AssertNear(before, Corner(before, ConsoleHintPanels.Place, 4), (green.R, green.G, green.B), "the use row's South glyph");
        AssertNear(after, Corner(after, ConsoleHintPanels.Place, 1), (green.R, green.G, green.B), "the confirm row's South glyph over the dimming");

        // The notice: its OK button white beside the label, the red cross over the gamepad, the rest dimmed.
        var centre = new Vector2(after.Width / 2f, after.Height / 2f);
        var ok = ControllerDisconnectOverlay.ButtonPlace;
        AssertNear(after, centre + (new Vector2(ok.X - 0.55f, -ok.Y) * PixelsPerUnit), (255, 255, 255), "the OK button");
        var cross = ControllerDisconnectOverlay.Cross.ToBytes();
        AssertNear(after, centre + (new Vector2(0f, -0.475f) * PixelsPerUnit), (cross.R, cross.G, cross.B), "the cross over the gamepad");
        var floorBefore = before[before.Width / 2, 150];
        var floorAfter = after[after.Width / 2, 150];
        Assert.True(Brightness(floorAfter) * 2 < Brightness(floorBefore), $"The floor {floorAfter} is not dimmed from {floorBefore}.");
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

    private static int Brightness((byte R, byte G, byte B) pixel) => pixel.R + pixel.G + pixel.B;

    /// <summary>The glyph of a panel's row (0 the bottom row), from the bottom-left corner where the panels stand.</summary>
    private static Vector2 Corner(Picture shot, System.Numerics.Vector3 place, int row) =>
        new(place.X * PixelsPerUnit, shot.Height - ((place.Y + (row * ConsoleHintPanels.RowHeight)) * PixelsPerUnit));

    /// <summary>Some pixel within 8 pixels of <paramref name="at"/> shows the colour.</summary>
    private static void AssertNear(Picture shot, Vector2 at, (byte R, byte G, byte B) colour, string what)
    {
        const int Reach = 8;
        for (var y = (int)at.Y - Reach; y <= at.Y + Reach; y++)
        {
            for (var x = (int)at.X - Reach; x <= at.X + Reach; x++)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && Picture.Near(shot[x, y], colour.R, colour.G, colour.B))
                {
                    return;
                }
            }
        }

        Assert.Fail($"No pixel near {at} shows {what} {colour}; the centre is {shot[(int)at.X, (int)at.Y]}.");
    }
}
