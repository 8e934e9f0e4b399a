/*
 * Builds the pictures of the ejection scenes out of simple shapes. The pool, the hands and the
 * splash clip are made once and shared, while Cloud makes a new sprite on each call. Static
 * initialisers run from top to bottom, so the colours must stay above the sprites and the clip
 * that read them; moved below, they would still be unset when used.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Ejection;

/// <summary>The pieces of the maps' own ejection scenes, drawn in code: the pool, its splash, the verdict hands and clouds.</summary>
public static class ExileArt
{
    public static readonly Color Lava = Color.FromBytes(0x3E, 0x27, 0x23);
    public static readonly Color LavaGlow = Color.FromBytes(0xFF, 0x70, 0x43);
    public static readonly Color Spray = Color.FromBytes(0xFF, 0xAB, 0x91, 0xD0);
    public static readonly Color Sky = Color.FromBytes(0x81, 0xD4, 0xFA);
    public static readonly Color DuskSky = Color.FromBytes(0xFF, 0xCC, 0xBC);
    public static readonly Color CloudWhite = Color.FromBytes(0xFF, 0xFF, 0xFF, 0xE0);
    public static readonly Color CloudShade = Color.FromBytes(0xEC, 0xEF, 0xF1, 0xC0);
    public static readonly Color Skin = Color.FromBytes(0xC6, 0x28, 0x28);

    /// <summary>The pool the figure falls into; its surface lies at -1.7 in the scene.</summary>
    public static readonly ProceduralSprite Pool = new("ExilePool", new Vector2(16f, 4f),
    [
        Shape.Rectangle(new Vector2(8f, 2f), new Vector2(16f, 4f), Lava),
        Shape.Line(new Vector2(0f, 3.9f), new Vector2(16f, 3.9f), LavaGlow, 0.12f),
        Shape.Circle(new Vector2(4f, 3f), 0.25f, LavaGlow),
        Shape.Circle(new Vector2(11f, 2.4f), 0.18f, LavaGlow),
    ]);

    /// <summary>Six frames of a splash: a column that rises and throws drops out, then falls back.</summary>
    public static readonly SpriteAnimationClip Sploosh = new("Sploosh",
        [.. Enumerable.Range(0, 6).Select(SplashFrame)], frameRate: 12f);

    /// <summary>A raised hand with thumb up: the one ejected was the impostor.</summary>
    public static readonly ProceduralSprite GoodHand = Hand("GoodHand", up: true);

    /// <summary>Thumb down: an innocent went.</summary>
    public static readonly ProceduralSprite BadHand = Hand("BadHand", up: false);

    /// <summary>
    /// Five circles in a row over a flat bar that joins them. For a width of 4 their centres lie at
    /// 0.6, 1.3, 2, 2.7 and 3.4.
    /// </summary>
    public static ProceduralSprite Cloud(string name, float width, float height, Color color)
    {
        var shapes = new List<Shape>();
        // A fixed seed gives a name the same cloud each time. Only the name's length counts, so
        // names of equal length share one outline at the same size.
        var random = new Random(name.Length * 31);
        for (var i = 0; i < 5; i++)
        {
            var x = width * (0.15f + (0.7f * i / 4f));
            // The radius stays between 0.3 and 0.5 of the height, so a circle centred at half
            // height doesn't pass the top or bottom.
            var r = height * (0.3f + ((float)random.NextDouble() * 0.2f));
            shapes.Add(Shape.Circle(new Vector2(x, height * 0.5f), r, color));
        }

        shapes.Add(Shape.Rectangle(new Vector2(width / 2f, height * 0.35f), new Vector2(width * 0.8f, height * 0.4f), color));
        return new ProceduralSprite(name, new Vector2(width, height), shapes);
    }

    private static ProceduralSprite SplashFrame(int i)
    {
        // Dividing by 7 keeps all six frames above zero: about 0.43 in the first and last, 0.97 in
        // the middle two. The column's centre moves by half of what its height gains, so its foot
        // stays at 0.1 while the top moves.
        var rise = MathF.Sin(MathF.PI * (i + 1) / 7f);
        // Grows from 0.3 to 1.55 over the six frames, so the drops keep moving outwards even as
        // they fall.
        var spread = 0.3f + (0.25f * i);
        return new ProceduralSprite("Sploosh" + i, new Vector2(3f, 3f),
        [
            Shape.Rectangle(new Vector2(1.5f, 0.2f + (rise * 0.6f)), new Vector2(0.5f, 0.2f + (rise * 1.2f)), Spray),
            Shape.Circle(new Vector2(1.5f - spread, 0.3f + rise), 0.12f, Spray),
            Shape.Circle(new Vector2(1.5f + spread, 0.3f + rise), 0.12f, Spray),
            Shape.Circle(new Vector2(1.5f, 0.15f), 0.4f + (0.15f * i), Spray, filled: false, thickness: 0.06f),
        ]);
    }

    private static ProceduralSprite Hand(string name, bool up)
    {
        // Only the thumb's tip depends on the verdict: from its root at height 1 it runs to 1.9 or
        // to 0.1, and the other shapes are the same for both hands.
        var thumbTip = up ? new Vector2(0.75f, 1.9f) : new Vector2(0.75f, 0.1f);
        var thumbRoot = new Vector2(0.75f, 1f);
        return new ProceduralSprite(name, new Vector2(1.5f, 2f),
        [
            Shape.Rectangle(new Vector2(0.75f, 0.9f), new Vector2(0.9f, 0.9f), Color.White),
            Shape.Line(thumbRoot, thumbTip, Color.White, 0.3f),
            Shape.Rectangle(new Vector2(0.75f, 0.3f), new Vector2(0.6f, 0.6f), Color.White),
        ]);
    }
}
