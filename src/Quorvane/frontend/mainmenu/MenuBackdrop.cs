using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Ui.Effects.Scenery;
using Color = Engine.Drawing.Color;

namespace Quorvane.Frontend.MainMenu;

/// <summary>
/// The front end's backdrop: a night sky with a ringed planet and a drifting crewmate, all drawn with the engine's
/// renderers, with the game's name in gold at the top and the tagline under it.
/// </summary>
public static class MenuBackdrop
{
    public const string Title = "Quorvane";
    public const float CameraSize = 3f;

    /// <summary>The title's line height and the world y of its top edge; it is centred on x = 0.</summary>
    public const float TitleFontSize = 0.9f;
    public const float TitleTop = 2.6f;

    /// <summary>The tagline's line height and the world y of its top edge.</summary>
    public const float TaglineFontSize = 0.26f;
    public const float TaglineTop = 1.55f;

    /// <summary>The title's colour as 8-bit red, green and blue (a warm gold found nowhere else in the scene).</summary>
    public const byte TitleRed = 0xFF;
    public const byte TitleGreen = 0xD9;
    public const byte TitleBlue = 0x66;

    public const string Tagline = "Find the <color=#FF5A5AFF>impostor</color> before it finds you.";
    public const string Hint = "Alt+Return: full screen";

    /// <summary>The sky's colour at the top of the screen, as 8-bit red, green and blue.</summary>
    public static readonly Color Sky = Color.FromBytes(0x0B, 0x10, 0x26);

    private static readonly Color SkyLow = Color.FromBytes(0x2A, 0x1B, 0x4A);

    /// <summary>Makes the camera and the backdrop; <paramref name="withTagline"/> adds the tagline and the key hint.</summary>
    public static void Build(bool withTagline = true)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Sky;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        AddSky();
        AddStars();
        AddPlanet();
        AddCrewmate();

        AddText("Title", Title, TitleFontSize, TitleTop, Color.FromBytes(TitleRed, TitleGreen, TitleBlue));
        if (withTagline)
        {
            AddText("Tagline", Tagline, TaglineFontSize, TaglineTop, Color.FromBytes(0xB8, 0xC4, 0xE8));
            AddText("Hint", Hint, 0.18f, -2.6f, Color.FromBytes(0x6F, 0x7B, 0xA8));
        }
    }

    private static void AddSky()
    {
        var sky = new GameObject("Sky");
        sky.Transform.Position = new Vector3(0f, 0f, 50f);
        var mesh = sky.AddComponent<MeshRenderer>();
        const float W = 14f;
        const float H = 3.5f;
        mesh.Vertices = [new(-W, -H, 0f), new(W, -H, 0f), new(W, H, 0f), new(-W, H, 0f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.Colors = [SkyLow, SkyLow, Sky, Sky];
    }

    private static void AddStars()
    {
        var stars = new GameObject("Stars");
        stars.Transform.Position = new Vector3(0f, 0f, 40f);
        var mesh = stars.AddComponent<MeshRenderer>();
        mesh.Color = new Color(0.72f, 0.8f, 1f, 0.85f);

        // A slow drift to the left across the whole view; the band reaches past the screen's edges so that
        // stars never pop in or out where they can be seen.
        var field = stars.AddComponent<StarGen>();
        field.NumStars = 160;
        field.Length = 7f;
        field.Width = 3.4f;
        field.SetDirection(new Vector2(-0.35f, 0f));
    }

    private static void AddPlanet()
    {
        var planet = new GameObject("Planet");
        planet.Transform.Position = new Vector3(-4.3f, -2.5f, 30f);
        var body = planet.AddComponent<ShapeRenderer>();
        body.Shapes.Add(Shape.Circle(Vector2.Zero, 1.55f, Color.FromBytes(0x3B, 0x2F, 0x7A)));
        body.Shapes.Add(Shape.Circle(new Vector2(0.25f, 0.3f), 1.2f, Color.FromBytes(0x4E, 0x3F, 0x9A, 0xB0)));
        body.Shapes.Add(Shape.Circle(new Vector2(-0.5f, 0.55f), 0.22f, Color.FromBytes(0x2E, 0x24, 0x60)));
        body.Shapes.Add(Shape.Circle(new Vector2(0.45f, -0.35f), 0.14f, Color.FromBytes(0x2E, 0x24, 0x60)));

        var ring = new GameObject("Ring");
        ring.Transform.SetParent(planet.Transform, worldPositionStays: false);
        ring.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        ring.Transform.LocalRotation = 14f;
        ring.Transform.LocalScale = new Vector3(1f, 0.26f, 1f);
        ring.AddComponent<ShapeRenderer>().SetShape(Shape.Circle(Vector2.Zero, 2.3f, Color.FromBytes(0x9D, 0x8C, 0xF0, 0xC0), filled: false, thickness: 0.22f));
    }

    private static void AddCrewmate()
    {
        var crewmate = new GameObject("Crewmate");
        crewmate.Transform.Position = new Vector3(3.9f, -1.3f, 20f);
        crewmate.Transform.LocalRotation = -16f;
        crewmate.AddComponent<SpriteRenderer>().Sprite = CrewmateSprite();
        crewmate.AddComponent<Drift>();
    }

    private static ProceduralSprite CrewmateSprite()
    {
        var body = Color.FromBytes(0xC5, 0x11, 0x11);
        var shade = Color.FromBytes(0x7A, 0x08, 0x38);
        var visor = Color.FromBytes(0x95, 0xCA, 0xDC);
        var shine = Color.FromBytes(0xE8, 0xF6, 0xFA);
        Shape[] shapes =
        [
            Shape.Rectangle(new Vector2(0.16f, 0.62f), new Vector2(0.26f, 0.5f), shade),
            Shape.Circle(new Vector2(0.16f, 0.87f), 0.13f, shade),
            Shape.Circle(new Vector2(0.16f, 0.37f), 0.13f, shade),
            Shape.Rectangle(new Vector2(0.58f, 0.55f), new Vector2(0.62f, 0.7f), body),
            Shape.Circle(new Vector2(0.58f, 0.9f), 0.31f, body),
            Shape.Rectangle(new Vector2(0.42f, 0.14f), new Vector2(0.22f, 0.28f), body),
            Shape.Rectangle(new Vector2(0.74f, 0.14f), new Vector2(0.22f, 0.28f), body),
            Shape.Rectangle(new Vector2(0.75f, 0.86f), new Vector2(0.36f, 0.24f), visor),
            Shape.Circle(new Vector2(0.57f, 0.86f), 0.12f, visor),
            Shape.Circle(new Vector2(0.93f, 0.86f), 0.12f, visor),
            Shape.Rectangle(new Vector2(0.8f, 0.93f), new Vector2(0.18f, 0.05f), shine),
        ];
        return new ProceduralSprite("TitleCrewmate", new Vector2(1.1f, 1.25f), shapes, new Vector2(0.5f, 0.5f), pixelsPerUnit: 160f);
    }

    private static void AddText(string name, string text, float fontSize, float top, Color color)
    {
        var label = new GameObject(name);
        label.Transform.Position = new Vector3(0f, top, 0f);
        var renderer = label.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = fontSize;
        renderer.Alignment = TextAlignment.Center;
        renderer.Color = color;
    }
}
