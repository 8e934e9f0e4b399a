using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Blending;

/// <summary>
/// A check scene of see-through art: each exhibit twice side by side over one opaque background, on the left its
/// shapes drawn directly, on the right the same shapes baked into a sprite. The two halves of a pair must look the
/// same: one translucent disc, two translucent squares overlapping, a translucent band over an opaque square, and a
/// translucent disc over an opaque square seen through a camera that draws into a texture, that texture on the right.
/// </summary>
public static class BlendingCheckScene
{
    public const string SceneName = "Blending";

    public const float CameraSize = 3f;

    public static readonly Color Background = Color.FromBytes(200, 120, 40);

    /// <summary>How far right of its directly drawn shapes an exhibit's sprite stands.</summary>
    public const float SpriteOffset = 1.5f;

    /// <summary>The render texture the feed exhibit's camera draws into.</summary>
    public const string FeedTextureId = "BlendingFeed";

    // Far off the main camera's view: only the feed camera sees the feed exhibit's own shapes.
    private static readonly Vector2 FeedStage = new(40f, 0f);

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
        new("feed", new Vector2(0.5f, -1.2f),
        [
            Shape.Rectangle(new Vector2(0.5f), new Vector2(1f), new Color(0.1f, 0.35f, 0.2f)),
            Shape.Circle(new Vector2(0.5f), 0.35f, new Color(0.95f, 0.85f, 1f, 0.5f)),
        ])
        {
            ThroughCamera = true,
        },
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
            direct.Shapes.AddRange(Centred(exhibit.Shapes));

            if (exhibit.ThroughCamera)
            {
                AddFeed(exhibit);
                continue;
            }

            var baked = new GameObject(exhibit.Name + " baked").AddComponent<SpriteRenderer>();
            baked.Transform.Position = new Vector3(exhibit.Center + new Vector2(SpriteOffset, 0f), 0f);
            baked.Sprite = new ProceduralSprite("Blending " + exhibit.Name, Vector2.One, exhibit.Shapes);
        }
    }

    /// <summary>The exhibit's shapes again on a stage of their own, filmed into a texture that a quad shows.</summary>
    private static void AddFeed(Exhibit exhibit)
    {
        var staged = new GameObject(exhibit.Name + " staged").AddComponent<ShapeRenderer>();
        staged.Transform.Position = new Vector3(FeedStage, 0f);
        staged.Shapes.AddRange(Centred(exhibit.Shapes));

        var feedCamera = new GameObject(exhibit.Name + " camera").AddComponent<Camera>();
        feedCamera.OrthographicSize = 0.5f;
        feedCamera.RenderTarget = FeedTextureId;
        feedCamera.RenderTargetWidth = 100;
        feedCamera.RenderTargetHeight = 100;
        feedCamera.BackgroundColor = Color.Black;
        feedCamera.Transform.Position = new Vector3(FeedStage, -10f);

        var quad = new GameObject(exhibit.Name + " shown").AddComponent<MeshRenderer>();
        quad.Transform.Position = new Vector3(exhibit.Center + new Vector2(SpriteOffset, 0f), 0f);
        quad.Vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        quad.Uvs = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        quad.Triangles = [0, 2, 1, 0, 3, 2];
        quad.Properties.SetTexture("_MainTex", FeedTextureId);
    }

    /// <summary>Shapes of the unit square moved so that its centre is the origin.</summary>
    private static IEnumerable<Shape> Centred(IReadOnlyList<Shape> shapes) => shapes.Select(s => s with
    {
        Center = s.Center - new Vector2(0.5f),
        Points = [.. s.Points.Select(p => p - new Vector2(0.5f))],
    });

    /// <summary>
    /// One pair: its name, where its directly drawn shapes are centred, and its shapes in a unit square; shown on the
    /// right baked into a sprite, or, <see cref="ThroughCamera"/>, through a camera's render texture.
    /// </summary>
    public sealed record Exhibit(string Name, Vector2 Center, IReadOnlyList<Shape> Shapes)
    {
        public bool ThroughCamera { get; init; }
    }
}
