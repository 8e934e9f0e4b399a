using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Blending;

/// <summary>
/// A check scene of see-through art: each exhibit twice side by side over one opaque background, on the left its
/// shapes drawn directly, on the right the same shapes baked into a sprite. The two halves of a pair must look the
/// same: one translucent disc, two translucent squares overlapping, and a translucent band over an opaque square.
/// </summary>
public static class BlendingCheckScene
{
    public const string SceneName = "Blending";

    public const float CameraSize = 3f;

    public static readonly Color Background = Color.FromBytes(200, 120, 40);

    /// <summary>How far right of its directly drawn shapes an exhibit's sprite stands.</summary>
    public const float SpriteOffset = 1.5f;

    /// <summary>The exhibits, each with the centre of its directly drawn shapes, in the sprite's coordinates (a unit square).</summary>
    public static readonly IReadOnlyList<Exhibit> Exhibits =
    [
        new("disc", new Vector2(-3.5f, 1.2f), [Shape.Circle(new Vector2(0.5f), 0.45f, new Color(0.2f, 0.9f, 0.95f, 0.45f))]),
        new("overlap", new Vector2(0.5f, 1.2f),
        [
            Shape.Rectangle(new Vector2(0.38f), new Vector2(0.6f), new Color(0.9f, 0.1f, 0.2f, 0.6f)),
            Shape.Rectangle(new Vector2(0.62f), new Vector2(0.6f), new Color(0.1f, 0.3f, 1f, 0.5f)),
        ]),
        new("band", new Vector2(-3.5f, -1.2f),
        [
            Shape.Rectangle(new Vector2(0.5f), new Vector2(0.9f), new Color(0.15f, 0.2f, 0.3f)),
            Shape.Rectangle(new Vector2(0.5f), new Vector2(1f, 0.3f), new Color(1f, 1f, 0.6f, 0.35f)),
        ]),
    ];

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        foreach (var exhibit in Exhibits)
        {
            var direct = new GameObject(exhibit.Name + " drawn").AddComponent<ShapeRenderer>();
            direct.Transform.Position = new Vector3(exhibit.Center, 0f);
            direct.Shapes.AddRange(exhibit.Shapes.Select(s => s with
            {
                Center = s.Center - new Vector2(0.5f),
                Points = [.. s.Points.Select(p => p - new Vector2(0.5f))],
            }));

            var baked = new GameObject(exhibit.Name + " baked").AddComponent<SpriteRenderer>();
            baked.Transform.Position = new Vector3(exhibit.Center + new Vector2(SpriteOffset, 0f), 0f);
            baked.Sprite = new ProceduralSprite("Blending " + exhibit.Name, Vector2.One, exhibit.Shapes);
        }
    }

    /// <summary>One pair: its name, where its directly drawn shapes are centred, and its shapes in a unit square.</summary>
    public sealed record Exhibit(string Name, Vector2 Center, IReadOnlyList<Shape> Shapes);
}
