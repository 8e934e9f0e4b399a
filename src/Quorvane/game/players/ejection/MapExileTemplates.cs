/*
 * Builds three map-specific ejection scenes, one method for each. Each method creates a root with
 * its controller, paints a flat backdrop, adds the shared figure and text lines through
 * ExileTemplate, and hangs scenery below the root, storing on the controller the parts it works
 * with. Depth comes from local z, where a lower value lies nearer the viewer. Heights that a
 * controller also uses, such as the splash line and the cloud layers' starts, must agree on both
 * sides.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Quorvane.Screens.Tasks.Kit;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The ejection scenes of the planet base, the headquarters and the airship; the spaceships keep the base scene.</summary>
public static class MapExileTemplates
{
    public static readonly Template PlanetBase = new("PbExileCutscene", BuildPlanetBase);

    public static readonly Template Headquarters = new("VizoExileCutscene", BuildHeadquarters);

    public static readonly Template Airship = new("DuzezizExileCutscene", BuildAirship);

    public static GameObject BuildPlanetBase()
    {
        var root = new GameObject("PbExileCutscene");
        var scene = root.AddComponent<PbExileController>();
        // Replaces red, green and blue only, so the alpha still comes from Lava.
        Backdrop(root, ExileArt.Lava with { R = 0.1f, G = 0.05f, B = 0.04f });
        ExileTemplate.AddFigureAndTexts(root, scene);

        // The pool's surface sits at the splash line, in front of the figure once it sinks.
        var pool = Piece(root.Transform, "Pool", new Vector2(0f, PbExileController.SplashLine - 2f), -1.5f);
        pool.AddComponent<SpriteRenderer>().Sprite = ExileArt.Pool;
        // Sits 1.3 above the splash line, at y -0.4.
        var splash = Piece(root.Transform, "Sploosher", new Vector2(0f, PbExileController.SplashLine + 1.3f), -1.6f);
        splash.AddComponent<SpriteRenderer>();
        scene.Sploosher = splash.AddComponent<SpriteAnimationPlayer>();
        // Left without a sprite: the controller picks a hand only when roles are confirmed and
        // someone was ejected, so otherwise the slot shows nothing.
        var hand = Piece(root.Transform, "HandSlot", new Vector2(0f, PbExileController.HandTop + 0.4f), -1.7f);
        scene.HandSlot = hand.AddComponent<SpriteRenderer>();
        scene.SplashSound = SynthClips.Hiss("exile splash", 0.8f, 0.45f);
        return root;
    }

    public static GameObject BuildHeadquarters()
    {
        var root = new GameObject("VizoExileCutscene");
        var scene = root.AddComponent<VizoExileController>();
        Backdrop(root, ExileArt.Sky);
        var back = Piece(root.Transform, "BackgroundClouds", new Vector2(0f, -3f), -0.5f);
        Clouds(back, "Back", 3, ExileArt.CloudShade, 1f);
        scene.BackgroundClouds = back.Transform;
        ExileTemplate.AddFigureAndTexts(root, scene);
        // Waits at y -7 for two seconds after the fade before the controller slides it, so this
        // height must match the slide's start or the layer would jump. The back layer's -3 is
        // paired with its slide in the same way.
        var front = Piece(root.Transform, "ForegroundClouds", new Vector2(0f, -7f), -1.5f);
        Clouds(front, "Front", 4, ExileArt.CloudWhite, 1.6f);
        scene.ForegroundClouds = front.Transform;
        return root;
    }

    public static GameObject BuildAirship()
    {
        var root = new GameObject("DuzezizExileCutscene");
        var scene = root.AddComponent<DuzezizExileController>();
        Backdrop(root, ExileArt.DuskSky);
        scene.BackgroundCloud = Cloud(root, "BackgroundCloud", new Vector2(-0.97f, -1.043f), -0.4f, 5f, ExileArt.CloudShade);
        scene.Cloud1 = Cloud(root, "Cloud1", new Vector2(3f, 0.25f), -0.5f, 2.5f, ExileArt.CloudShade);
        scene.Cloud2 = Cloud(root, "Cloud2", new Vector2(-6f, 3f), -0.5f, 3f, ExileArt.CloudWhite);
        ExileTemplate.AddFigureAndTexts(root, scene);
        scene.Cloud3 = Cloud(root, "Cloud3", new Vector2(-4f, -2.2f), -1.5f, 3.5f, ExileArt.CloudWhite);
        scene.ForegroundCloud = Cloud(root, "ForegroundCloud", new Vector2(-1.4f, -2.41f), -1.6f, 7f, ExileArt.CloudWhite);
        var hand = Piece(root.Transform, "HandSlot", new Vector2(3.5f, -2.6f), -1.7f);
        scene.HandSlot = hand.AddComponent<SpriteRenderer>();
        scene.HandSlot.Sprite = ExileArt.BadHand;
        scene.Stinger = SynthClips.Tone("exile stinger", 440f, 220f, 0.9f, 0.4f);
        return root;
    }

    private static void Backdrop(GameObject root, Color color)
    {
        var backdrop = root.AddComponent<ShapeRenderer>();
        backdrop.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(40f, 20f), color));
    }

    /// <summary>
    /// Parents first, without keeping the world position, then sets the local one, so the given
    /// place and depth are relative to the parent.
    /// </summary>
    private static GameObject Piece(Transform parent, string name, Vector2 at, float z)
    {
        var piece = new GameObject(name);
        piece.Transform.SetParent(parent, worldPositionStays: false);
        piece.Transform.LocalPosition = new Vector3(at, z);
        return piece;
    }

    private static Transform Cloud(GameObject root, string name, Vector2 at, float z, float width, Color color)
    {
        var cloud = Piece(root.Transform, name, at, z);
        cloud.AddComponent<SpriteRenderer>().Sprite = ExileArt.Cloud(name, width, width * 0.4f, color);
        return cloud.Transform;
    }

    private static void Clouds(GameObject layer, string name, int count, Color color, float size)
    {
        for (var i = 0; i < count; i++)
        {
            // Spreads the clouds evenly from x -6 to 6: three land at -6, 0 and 6, four at -6, -2,
            // 2 and 6. Math.Max keeps a single cloud from dividing zero by zero and leaves it at
            // -6.
            var x = -6f + (12f * i / Math.Max(1, count - 1));
            // Odd clouds sit 0.6 higher. As children of the layer, they move along when the
            // controller slides it.
            var cloud = Piece(layer.Transform, name + i, new Vector2(x, (i % 2) * 0.6f), 0f);
            cloud.AddComponent<SpriteRenderer>().Sprite = ExileArt.Cloud(name + i, 3f * size, 1.2f * size, color);
        }
    }
}
