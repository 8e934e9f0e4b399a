/*
 * Builds the scene in one call to Build, which sets up a main camera, instantiates the planet
 * base's ejection template in the current world, then places and colours the figure directly.
 */
using Quorvane.Game.Players;
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players.Ejection;

namespace Quorvane.Checks.Exile;

/// <summary>A check scene for the window: one frame of the planet base's ejection, the figure falling above the pool.</summary>
public static class PbExileCheckScene
{
    public const string SceneName = "PbEjection";

    public const float CameraSize = 3f;

    /// <summary>
    /// Relative to the figure's parent, not a world point; Build adds the depth of -1.
    /// </summary>
    public static readonly Vector2 FigureSpot = new(0f, 1f);

    public const int FigureColorId = 2;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var scene = World.Current.Templates.Instantiate(MapExileTemplates.PlanetBase).GetComponent<PbExileController>()!;
        // If the controller has no figure, the scene still stands, with nothing placed or
        // coloured.
        if (scene.Player is { } figure)
        {
            figure.Transform.LocalPosition = new Vector3(FigureSpot, -1f);
            PlayerControl.SetPlayerMaterialColors(FigureColorId, figure.Body);
        }
    }
}
