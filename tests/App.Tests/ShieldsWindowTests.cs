using System.Numerics;
using App.Tests.Support;
using Quorvane.Checks.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;

namespace App.Tests;

// The spaceship's Shields room as its map builds it: the panels stand dark at the map's anchors until the shields
// task's effect plays, then they glow and the ring round the first one tints the floor.
[Collection(WindowCollection.Name)]
public sealed class ShieldsWindowTests(XServer display) : IDisposable
{
    private const int Tolerance = 6;

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-shields-").FullName;

    [WindowFact]
    public void TheShieldsEffectLightsThePanelsAtTheMapsAnchorsAndShowsTheRing()
    {
        var off = Path.Combine(_folder, "off.png");
        var on = Path.Combine(_folder, "on.png");
        var script = Path.Combine(_folder, "shields.script");
        File.WriteAllLines(script,
        [
            "scene " + ShieldsCheckScene.SceneName,
            "frames 10",
            "screenshot " + off,
            "key Return",
            "frames 5",
            "screenshot " + on,
        ]);
        var (exitCode, output) = AppProcess.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", ShieldsCheckScene.SceneName, "--script", script);
        Assert.True(exitCode == 0, $"The app exited with {exitCode}:{Environment.NewLine}{output}");
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("[Warning]", output);
        var dark = Picture.Load(off);
        var lit = Picture.Load(on);

        var anchors = ShipMapLoader.Load(ShipMapLoader.SpaceshipId).EffectAnchors
            .Where(a => a.Kind == EffectAnchorKind.Shields).Select(a => new Vector2(a.Position.X, a.Position.Y)).ToList();
        Assert.Equal(2, anchors.Count);

        // The glass in each panel's middle: the unlit shade, then one of the two shades the lit panel pulses between.
        var unlit = Glass(ShipArt.ShieldPanelOff);
        var glows = ShipArt.ShieldsActive.Frames.Select(Glass).ToList();
        foreach (var anchor in anchors)
        {
            var before = At(dark, anchor);
            var after = At(lit, anchor);
            Assert.True(Picture.Near(before, unlit.R, unlit.G, unlit.B, Tolerance), $"the panel at {anchor} shows {before} before the effect, not its unlit {unlit}");
            Assert.True(glows.Any(g => Picture.Near(after, g.R, g.G, g.B, Tolerance)), $"the panel at {anchor} shows {after} after the effect, none of {string.Join(", ", glows)}");
        }

        // Left of the first panel, inside the ring's reach: bare floor before, tinted towards the ring's cyan after;
        // farther left, past the ring, the floor stays as it was.
        var inRing = anchors[0] - new Vector2(1.1f, 0f);
        var pastRing = anchors[0] - new Vector2(1.8f, 0f);
        var floor = At(dark, inRing);
        Assert.True(Picture.Near(At(dark, pastRing), floor.R, floor.G, floor.B, Tolerance), $"the floor beside the panel is not one colour before the effect: {floor}, {At(dark, pastRing)}");
        var tinted = At(lit, inRing);
        Assert.True(floor.R - tinted.R > 15, $"the ring does not show over the floor at {inRing}: {floor} became {tinted}");
        Assert.True(tinted.G - tinted.R - (floor.G - floor.R) >= 12 && tinted.B - tinted.R - (floor.B - floor.R) >= 12, $"the ring at {inRing} is not cyan over the floor: {floor} became {tinted}");
        var past = At(lit, pastRing);
        Assert.True(Picture.Near(past, floor.R, floor.G, floor.B, Tolerance), $"the floor past the ring at {pastRing} changed: {floor} became {past}");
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

    private static (byte R, byte G, byte B) Glass(Engine.Drawing.ProceduralSprite panel)
    {
        var (r, g, b, _) = panel.Shapes[^1].Color.ToBytes();
        return (r, g, b);
    }

    private static (byte R, byte G, byte B) At(Picture picture, Vector2 world)
    {
        var scale = picture.Height / (2f * ShieldsCheckScene.CameraSize);
        var x = (int)MathF.Round((picture.Width / 2f) + ((world.X - ShieldsCheckScene.CameraCenter.X) * scale));
        var y = (int)MathF.Round((picture.Height / 2f) - ((world.Y - ShieldsCheckScene.CameraCenter.Y) * scale));
        return picture[x, y];
    }
}
