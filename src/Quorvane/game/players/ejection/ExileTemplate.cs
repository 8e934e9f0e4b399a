/*
 * Builds the default ejection scene as one object tree: Build puts the controller and a drawn star
 * field on the root, then calls AddFigureAndTexts, which adds the figure and two text lines and
 * stores them on the controller. The map scenes call that same helper, so a change there reaches
 * them too. Nothing moves here; animation is left to the controller.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Screens.Tasks.Kit;
using Quorvane.Ui.Art;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The spaceship's ejection scene: the star field behind, the figure, the verdict and the impostors-left line.</summary>
public static class ExileTemplate
{
    public static readonly Template Template = new("ExileCutscene", Build);

    public static readonly Color SpaceColor = Color.FromBytes(0x04, 0x06, 0x12);

    public static GameObject Build()
    {
        var root = new GameObject("ExileCutscene");
        var scene = root.AddComponent<ExileController>();
        var backdrop = root.AddComponent<ShapeRenderer>();
        backdrop.Shapes.Add(Shape.Rectangle(Vector2.Zero, new Vector2(40f, 20f), SpaceColor));
        // The fixed seed gives the same stars on each build. A star draws x, y and then radius, so
        // an extra draw would shift all that follow; a radius draw of 0.5 gives 0.025.
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(((float)random.NextDouble() * 14f) - 7f, ((float)random.NextDouble() * 7f) - 3.5f);
            backdrop.Shapes.Add(Shape.Circle(at, 0.015f + ((float)random.NextDouble() * 0.02f), new Color(1f, 1f, 1f, 0.7f)));
        }

        AddFigureAndTexts(root, scene);
        scene.EjectSound = SynthClips.Hiss("exile whoosh", 1.5f, 0.25f);
        return root;
    }

    /// <summary>The figure, the verdict line and the impostors-left line every map's scene shares.</summary>
    public static void AddFigureAndTexts(GameObject root, ExileController scene)
    {
        var figure = PoolablePlayer.Create(root.World, root.Transform);
        // Parked at the backdrop's left edge until a controller places it.
        figure.Transform.LocalPosition = new Vector3(-20f, 0f, -1f);
        if (figure.NameText != null)
        {
            figure.NameText.Visible = false;
        }

        scene.Player = figure;
        scene.Text = ScreenKit.Text(root, "Text", new Vector3(0f, 0.9f, -2f), "", 0.4f);
        scene.ImpostorText = ScreenKit.Text(root, "ImpostorText", new Vector3(0f, 0.3f, -2f), "", 0.32f);
        scene.TextSound = SynthClips.Click("exile type", 0.03f, 0.4f);
    }
}
