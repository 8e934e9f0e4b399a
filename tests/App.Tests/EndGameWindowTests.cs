using Quorvane.Checks.EndGame;
using System.Globalization;
using System.Numerics;
using App.Tests.Support;
using Quorvane.Frontend.EndGame;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace App.Tests;

// The end screen after a scripted impostor win seen by a crewmate, in a real window once its opening is over.
[Collection(WindowCollection.Name)]
public sealed class EndGameWindowTests(XServer display) : IDisposable
{
    private const float CameraSize = 3f;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-endgame-").FullName;

    [WindowFact]
    public void ADefeatIsTitledInRedAndTheFirstWinnerStandsFrontAndCentreInItsColour()
    {
        var path = Path.Combine(_folder, "endgame.png");
        var picture = AppProcess.Screenshot(display.Display, path, "--scene", EndGameCheckScene.SceneName, "--smoke-test", 240.ToString(CultureInfo.InvariantCulture), path);

        // The title's glyphs: some pixel of the line where it is drawn is pure red.
        var (left, top) = Pixel(picture, new Vector2(-1.5f, EndGameManager.TitleY - 0.2f));
        var (right, bottom) = Pixel(picture, new Vector2(1.5f, EndGameManager.TitleY - 1.1f));
        var red = false;
        for (var y = top; y <= bottom && !red; y++)
        {
            for (var x = left; x <= right && !red; x++)
            {
                var c = picture[x, y];
                red = c.R >= 240 && c.G <= 15 && c.B <= 15;
            }
        }

        Assert.True(red, "no red pixel where the title is drawn");

        // The first winner is mirrored (even index), so its body centre sits left of the figure's origin.
        var (place, scale) = EndGameManager.Place(0);
        var body = new Vector2(place.X - (FigureArt.BodyCentre.X * scale), place.Y + (FigureArt.BodyCentre.Y * scale));
        var (bx, by) = Pixel(picture, body);
        var expected = Palette.PlayerColors[EndGameCheckScene.WinnerColors[0]].ToBytes();
        var actual = picture[bx, by];
        Assert.True(
            Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4,
            $"At the first winner's body ({bx}, {by}) the pixel is {actual}, expected {expected}.");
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

    private static (int X, int Y) Pixel(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * CameraSize);
        return ((int)MathF.Round((picture.Width / 2f) + (world.X * scale)), (int)MathF.Round((picture.Height / 2f) - (world.Y * scale)));
    }
}
