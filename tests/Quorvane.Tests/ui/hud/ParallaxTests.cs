/*
 * Checks how background layers shift with their depth, once by a direct SetParallax call and once
 * from the local player's position. Layer builds the children, which start at x = 1 and y = 2 and
 * differ only in Z. The host steps once after the objects are made and before any result is read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Game.Players;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Ui.Hud;

public sealed class ParallaxTests
{
    [Fact]
    public void SetParallaxMovesFarLayersLessAndNearLayersMore()
    {
        using var host = new HeadlessHost("parallax");
        ParallaxController controller;
        List<GameObject> layers;
        using (host.Enter())
        {
            var root = new GameObject("Background");
            controller = root.AddComponent<ParallaxController>();
            layers = [Layer(root, 1f), Layer(root, 0f), Layer(root, -1f)];
        }

        host.Step();
        using (host.Enter())
        {
            controller.SetParallax(1f);
        }

        // From x = 1 the layers at depth 1, 0 and -1 move by 0.5, 1 and 2, and Y stays untouched.
        Assert.Equal([1.5f, 2f, 3f], layers.Select(l => l.Transform.LocalPosition.X));
        Assert.All(layers, l => Assert.Equal(2f, l.Transform.LocalPosition.Y));
    }

    [Fact]
    public void AutoParallaxShiftsAgainstThePlayerByDepth()
    {
        using var host = new HeadlessHost("auto parallax");
        GameObject near, far;
        Vector2 p;
        using (host.Enter())
        {
            var root = new GameObject("Stars");
            root.AddComponent<AutoParallaxController>().YScale = 2f;
            near = Layer(root, -2f);
            far = Layer(root, 4f);
            var player = new GameObject("Player");
            player.Transform.Position = new Vector3(8f, 8f, 0f);
            PlayerControl.LocalPlayer = player.AddComponent<PlayerControl>();

            // The player's reference point, at its feet, not its transform.
            p = PlayerControl.LocalPlayer.GetTruePosition();
        }

        host.Step();

        // Makes sure the reference point and the transform differ in Y; if they were equal, the
        // checks below could not tell which one was used.
        Assert.NotEqual(8f, p.Y);
        // The shift is the position over the layer's distance from zero depth, 2 here and 4 for
        // the far layer, and YScale doubles the divisor for Y. A p.X of 8 would move them by 4 and
        // 2.
        Assert.Equal(new Vector3(1f - (p.X / 2f), 2f - (p.Y / 4f), 2f), near.Transform.LocalPosition);
        Assert.Equal(new Vector3(1f - (p.X / 4f), 2f - (p.Y / 8f), 4f), far.Transform.LocalPosition);
    }

    private static GameObject Layer(GameObject root, float z)
    {
        var layer = new GameObject("Layer " + z);
        layer.Transform.SetParent(root.Transform, worldPositionStays: false);
        layer.Transform.LocalPosition = new Vector3(1f, 2f, z);
        layer.AddComponent<ParallaxChild>();
        return layer;
    }
}
