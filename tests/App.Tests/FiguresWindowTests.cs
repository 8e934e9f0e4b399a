/*
 * Takes one screenshot of the figures' scene and probes single pixels at points known from the
 * drawing code. For each figure but the ghost, Check compares body, visor and a point above the
 * head with the expected colours, the last chosen by HatProbe. The ghost gets a range check of its
 * own. Pixel carries a point from the figure's own coordinates through the scene's world to the
 * picture. Mismatches collect in one list that is asserted at the end, so a single run reports
 * them together.
 */
using Quorvane.Checks.Figures;
using System.Numerics;
using Engine.Drawing;
using App.Tests.Support;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace App.Tests;

// The "Figures" check scene in a real window: each figure's colours where the drawing puts them, and each hat
// above the head that wears it.
[Collection(WindowCollection.Name)]
public sealed class FiguresWindowTests(XServer display) : IDisposable
{
    // Channels may differ from the palette by the texture filter's rounding.
    private const int ChannelTolerance = 4;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-figures-").FullName;

    [WindowFact]
    public void EveryFigureShowsItsBodyVisorAndHatColoursAndTheGhostIsSeeThrough()
    {
        var picture = RunSmoke(frames: 8);
        var failures = new List<string>();
        for (var i = 0; i < FiguresScene.Count; i++)
        {
            // A see-through body mixes with the background and would fail the exact palette match,
            // so the ghost is judged after the loop.
            if (i == FiguresScene.GhostIndex)
            {
                continue;
            }

            Check(picture, i, FigureArt.BodyCentre, Palette.PlayerColors[i], "body", failures);
            Check(picture, i, FigureArt.VisorCentre, Palette.VisorColor, "visor", failures);
            // The figure's index doubles as its colour id, which matters for hat 4, whose probe
            // expects the wearer's own colour.
            var (probe, colour) = HatProbe(FiguresScene.HatOf(i), i);
            Check(picture, i, FigureArt.HeadTop + probe, colour, "above the head (hat " + FiguresScene.HatOf(i) + ")", failures);
        }

        // The ghost is see-through: neither its colour nor the background.
        var (gx, gy) = Pixel(FiguresScene.GhostIndex, FigureArt.BodyCentre, picture);
        var ghost = picture[gx, gy];
        var body = Palette.PlayerColors[FiguresScene.GhostIndex].ToBytes();
        var background = FiguresScene.Background.ToBytes();
        // Judges by red alone. With a body red of 200 and a background red of 20, values from 31
        // to 179 pass. The ghost's colour must therefore be at least 32 redder than the
        // background, or no value could pass.
        if (!(ghost.R < body.R - 20 && ghost.R > background.R + 10))
        {
            failures.Add($"The ghost's body is {ghost}, not between its colour {body} and the background {background}.");
        }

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

    // A point of each hat's picture (from its standing point on the head) and the colour drawn there.
    private static (Vector2 Probe, Color Colour) HatProbe(uint hat, int colourId) => hat switch
    {
        0 => (new Vector2(0f, 0.1f), FiguresScene.Background),
        1 => (new Vector2(0f, 0.1f), CosmeticArt.CapRed),
        2 => (new Vector2(0.1f, 0.04f), CosmeticArt.CrownGold),
        3 => (new Vector2(0f, 0.3f), CosmeticArt.TopHatBlack),
        4 => (new Vector2(0.05f, 0.38f), Palette.PlayerColors[colourId]),
        5 => (new Vector2(0.12f, 0.12f), CosmeticArt.CrownGold),
        _ => throw new ArgumentOutOfRangeException(nameof(hat), hat, "no probe for this hat"),
    };

    /// <summary>
    /// The local point must be in the figure's own units, as WorldPoint places it in the scene. A
    /// 720-pixel picture with a camera size of 3 would give 120 pixels a unit; y is subtracted
    /// because picture rows count downwards.
    /// </summary>
    private static (int X, int Y) Pixel(int index, Vector2 local, Picture picture)
    {
        var world = FiguresScene.WorldPoint(index, local);
        var scale = picture.Height / (2f * FiguresScene.CameraSize);
        return ((int)((picture.Width / 2f) + (world.X * scale)), (int)((picture.Height / 2f) - (world.Y * scale)));
    }

    /// <summary>
    /// Records a mismatch instead of asserting, so the remaining probes still run. Alpha is not
    /// compared.
    /// </summary>
    private static void Check(Picture picture, int index, Vector2 local, Color expected, string what, List<string> failures)
    {
        var (x, y) = Pixel(index, local, picture);
        var actual = picture[x, y];
        var want = expected.ToBytes();
        if (Math.Abs(actual.R - want.R) > ChannelTolerance || Math.Abs(actual.G - want.G) > ChannelTolerance || Math.Abs(actual.B - want.B) > ChannelTolerance)
        {
            failures.Add($"Figure {index} {what} at ({x}, {y}) is {actual}, expected {want}.");
        }
    }

    /// <summary>
    /// The path is given twice: to the helper, and among the app's own arguments after the frame
    /// count.
    /// </summary>
    private Picture RunSmoke(int frames)
    {
        var path = Path.Combine(_folder, $"figures-{frames}.png");
        return AppProcess.Screenshot(display.Display, path, "--smoke-test", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), path, FiguresScene.SceneName);
    }
}
