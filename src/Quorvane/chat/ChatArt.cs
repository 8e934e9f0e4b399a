/*
 * Holds the chat's sprites, each described as a list of shapes, and a synthesised message sound,
 * all created once when the type is initialised and then shared. Static initialisers run in
 * textual order, so colours and sizes must stay above the sprites that read them; moved below,
 * they would still be zero when used. Shape coordinates run from zero to the sprite's size, and
 * later shapes lie over earlier ones. Rounded supplies the outlines for the boxes, and Blip
 * computes the sound sample by sample.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Drawing;

namespace Quorvane.Chat;

/// <summary>The chat window's sprites and its message blip, drawn and synthesised in code.</summary>
public static class ChatArt
{
    /// <summary>
    /// Used for both the phase step in Blip and the finished clip, so the pitch and length heard
    /// match those computed.
    /// </summary>
    public const int SampleRate = 22050;

    public static readonly Color PanelColor = Color.FromBytes(0x1C, 0x22, 0x30, 0xF0);
    public static readonly Color PanelEdge = Color.FromBytes(0x5A, 0x66, 0x80);
    public static readonly Color NameBand = Color.FromBytes(0x30, 0x38, 0x4C);
    public static readonly Color ButtonFace = Color.FromBytes(0xE8, 0xEA, 0xF0);
    public static readonly Color Ink = Color.FromBytes(0x1C, 0x22, 0x30);
    public static readonly Color DotColor = Color.FromBytes(0xE8, 0x20, 0x20);

    /// <summary>The window body's size; its sprite hangs down and left from its top-right corner.</summary>
    public static readonly Vector2 PanelSize = new(6.8f, 4.5f);

    /// <summary>
    /// Fill and rim share one outline. With the pivot at (1, 1) the sprite covers -6.8 to 0 across
    /// and -4.5 to 0 down from its node.
    /// </summary>
    public static readonly ProceduralSprite Panel = new(
        "chat panel",
        PanelSize,
        [Shape.Polygon(Rounded(PanelSize / 2f, PanelSize, 0.25f), PanelColor), Shape.Polygon(Rounded(PanelSize / 2f, PanelSize, 0.25f), PanelEdge, filled: false, thickness: 0.04f)],
        pivot: new Vector2(1f, 1f));

    public static readonly Vector2 CycleFaceSize = new(3.2f, 0.5f);

    /// <summary>
    /// A settings control's face: dark with a light rim. The control tints it white, green or grey, which shows on
    /// the rim while its white text stays readable on the dark fill.
    /// </summary>
    public static readonly ProceduralSprite CycleFace = new(
        "chat cycle face",
        CycleFaceSize,
        [Shape.Polygon(Rounded(CycleFaceSize / 2f, CycleFaceSize, 0.1f), PanelColor), Shape.Polygon(Rounded(CycleFaceSize / 2f, CycleFaceSize, 0.1f), Color.White, filled: false, thickness: 0.04f)]);

    /// <summary>
    /// A one-by-one white square; users give it a size through DrawSize and a colour through the
    /// renderer, so a single sprite serves for flat faces of different sizes.
    /// </summary>
    public static readonly ProceduralSprite White = new("chat white", Vector2.One, [Shape.Rectangle(new Vector2(0.5f), Vector2.One, Color.White)]);

    /// <summary>The chat button: a speech bubble with three dots.</summary>
    public static readonly ProceduralSprite ChatButton = new(
        "chat button",
        new Vector2(0.7f),
        [
            Shape.Polygon(Rounded(new Vector2(0.35f, 0.4f), new Vector2(0.62f, 0.44f), 0.12f), ButtonFace),
            Shape.Polygon([new Vector2(0.16f, 0.22f), new Vector2(0.3f, 0.22f), new Vector2(0.12f, 0.06f)], ButtonFace),
            Shape.Circle(new Vector2(0.22f, 0.4f), 0.045f, Ink),
            Shape.Circle(new Vector2(0.35f, 0.4f), 0.045f, Ink),
            Shape.Circle(new Vector2(0.48f, 0.4f), 0.045f, Ink),
        ]);

    /// <summary>
    /// The radius is half the sprite's size, so the circle touches all four edges. The report
    /// screens reuse it as the player icon, enlarged to 0.35.
    /// </summary>
    public static readonly ProceduralSprite Dot = new("chat dot", new Vector2(0.2f), [Shape.Circle(new Vector2(0.1f), 0.1f, DotColor)]);

    /// <summary>The kick, ban and report icon: a circle struck through.</summary>
    public static readonly ProceduralSprite BanIcon = new(
        "chat ban icon",
        new Vector2(0.5f),
        [
            Shape.Circle(new Vector2(0.25f), 0.24f, ButtonFace),
            Shape.Circle(new Vector2(0.25f), 0.16f, DotColor, filled: false, thickness: 0.05f),
            Shape.Line(new Vector2(0.14f, 0.36f), new Vector2(0.36f, 0.14f), DotColor, 0.05f),
        ]);

    public static readonly ProceduralSprite KeyboardIcon = new(
        "chat keyboard",
        new Vector2(0.5f),
        [
            Shape.Polygon(Rounded(new Vector2(0.25f), new Vector2(0.48f, 0.34f), 0.06f), ButtonFace),
            Shape.Rectangle(new Vector2(0.13f, 0.3f), new Vector2(0.07f, 0.06f), Ink),
            Shape.Rectangle(new Vector2(0.25f, 0.3f), new Vector2(0.07f, 0.06f), Ink),
            Shape.Rectangle(new Vector2(0.37f, 0.3f), new Vector2(0.07f, 0.06f), Ink),
            Shape.Rectangle(new Vector2(0.25f, 0.17f), new Vector2(0.3f, 0.05f), Ink),
        ]);

    public static readonly ProceduralSprite SendIcon = new(
        "chat send",
        new Vector2(0.55f),
        [
            Shape.Circle(new Vector2(0.275f), 0.27f, Color.FromBytes(0x3C, 0xA0, 0xDC)),
            Shape.Polygon([new Vector2(0.17f, 0.13f), new Vector2(0.42f, 0.275f), new Vector2(0.17f, 0.42f)], Color.White),
        ]);

    /// <summary>A short rising blip; the window plays it at a pitch of the sender's own.</summary>
    public static readonly AudioClip MessageSound = Blip();

    /// <summary>A rounded rectangle about <paramref name="centre"/>, for filled convex shapes.</summary>
    public static Vector2[] Rounded(Vector2 centre, Vector2 size, float radius)
    {
        // Five steps give six points per corner, both ends included, so 24 points in all.
        const int StepsPerCorner = 5;
        var half = size / 2f;
        // Arc centres with their start angles, counterclockwise from the top right. The order
        // matters: each arc's last point joins the next arc's first to form a straight side. For
        // the panel, half is (3.4, 2.25), so the first arc centre is (3.15, 2) and the arc runs
        // from (3.4, 2) to (3.15, 2.25). The radius must not exceed half the shorter side, or the
        // arc centres cross over.
        var corners = new[]
        {
            (new Vector2(half.X - radius, half.Y - radius), 0f),
            (new Vector2(-half.X + radius, half.Y - radius), MathF.PI / 2f),
            (new Vector2(-half.X + radius, -half.Y + radius), MathF.PI),
            (new Vector2(half.X - radius, -half.Y + radius), MathF.PI * 1.5f),
        };
        var points = new List<Vector2>();
        foreach (var (corner, start) in corners)
        {
            for (var i = 0; i <= StepsPerCorner; i++)
            {
                var angle = start + (MathF.PI / 2f * i / StepsPerCorner);
                points.Add(centre + corner + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
            }
        }

        return [.. points];
    }

    private static AudioClip Blip()
    {
        const float Seconds = 0.09f;
        // The cast drops the fraction: 22050 * 0.09 = 1984.5 becomes 1984 samples.
        var count = (int)(SampleRate * Seconds);
        var samples = new float[count];
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var u = i / (float)count;
            // The phase is summed step by step because the frequency changes, from 700 towards
            // 1100 Hz. Multiplying the current frequency by the elapsed time instead would make
            // the pitch climb to about 1500 Hz.
            phase += 2f * MathF.PI * float.Lerp(700f, 1100f, u) / SampleRate;
            // Volume starts at a quarter of full scale and falls in a straight line to almost
            // nothing, so the sound does not end on an abrupt step.
            samples[i] = 0.25f * (1f - u) * MathF.Sin(phase);
        }

        return new AudioClip("chat message", samples, SampleRate);
    }
}
