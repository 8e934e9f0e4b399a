using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Text;
using Color = Engine.Drawing.Color;

namespace Quorvane.Checks.Edges;

/// <summary>
/// A check scene of edges that filtering and spacing decide: above, the pair "AV" as one text (kerned) and the same
/// two letters as two texts one advance apart (as text without kerning would place them); below, two small sprites,
/// one opaque and one see-through, drawn many times their baked size over a light background, so each edge is a
/// wide filtered ramp that must run from the sprite's colour to the background's without going darker than either.
/// </summary>
public static class EdgesCheckScene
{
    public const string SceneName = "Edges";

    public const float CameraSize = 3f;

    public const string Pair = "AV";

    public const float FontSize = 1f;

    /// <summary>The left end of the kerned pair's line and of the unkerned pair's, at the top of each line.</summary>
    public static readonly Vector2 KernedAt = new(-4.5f, 2.5f);

    public static readonly Vector2 UnkernedAt = new(1f, 2.5f);

    public static readonly Color Background = Color.FromBytes(170, 210, 250);

    public static readonly Color SpriteColor = Color.FromBytes(250, 220, 40);

    /// <summary>The translucent sprite's square: baked another way (composited off the page and read back).</summary>
    public static readonly Color TranslucentColor = new(0.95f, 0.3f, 0.45f, 0.8f);

    /// <summary>Where the scaled sprites' centres are, the opaque one's and the translucent one's, and how wide they are
    /// drawn (each one's square covers its middle half).</summary>
    public static readonly Vector2 OpaqueAt = new(-2.5f, -1f);

    public static readonly Vector2 TranslucentAt = new(2.5f, -1f);

    public const float SpriteDrawnSize = 3f;

    /// <summary>Baked at 8 texels across, so each texel spans many pixels when drawn.</summary>
    public const float SpritePixelsPerUnit = 8f;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        Label("Kerned", Pair, KernedAt);
        var font = InterFont.Regular;
        var advance = font.AdvanceWidth(font.GlyphIndex(Pair[0])) * FontSize / font.LineSpan;
        Label("Unkerned first", Pair[..1], UnkernedAt);
        Label("Unkerned second", Pair[1..], UnkernedAt + new Vector2(advance, 0f));

        Scaled("Opaque", SpriteColor, OpaqueAt);
        Scaled("Translucent", TranslucentColor, TranslucentAt);
    }

    private static void Scaled(string name, Color color, Vector2 at)
    {
        var sprite = new ProceduralSprite(
            "Edges " + name,
            Vector2.One,
            [Shape.Rectangle(new Vector2(0.5f), new Vector2(0.5f), color)],
            pixelsPerUnit: SpritePixelsPerUnit);
        var scaled = new GameObject(name + " sprite").AddComponent<SpriteRenderer>();
        scaled.Sprite = sprite;
        scaled.Transform.Position = new Vector3(at, 0f);
        scaled.Transform.LocalScale = new Vector3(SpriteDrawnSize, SpriteDrawnSize, 1f);
    }

    private static void Label(string name, string text, Vector2 at)
    {
        var label = new GameObject(name).AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = FontSize;
        label.Color = Color.FromBytes(20, 20, 40);
        label.Transform.Position = new Vector3(at, 0f);
    }
}
