using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The approaching helicopter of the airship's sabotage, seen from below, and the curve of its approach.</summary>
public static class HelicopterArt
{
    public static readonly Color Hull = Color.FromBytes(0x37, 0x47, 0x4F);
    public static readonly Color Glass = Color.FromBytes(0x80, 0xDE, 0xEA);
    public static readonly Color Rotor = Color.FromBytes(0x21, 0x21, 0x21, 0xC0);
    public static readonly Color Beacon = Color.FromBytes(0xE5, 0x39, 0x35);

    public static readonly ProceduralSprite Sprite = new("Helicopter", new Vector2(6f, 3f),
    [
        Shape.Line(new Vector2(3.2f, 1.5f), new Vector2(5.6f, 1.6f), Hull, 0.35f),
        Shape.Rectangle(new Vector2(5.6f, 1.6f), new Vector2(0.2f, 0.9f), Hull),
        Shape.Circle(new Vector2(2.4f, 1.5f), 1.1f, Hull),
        Shape.Circle(new Vector2(1.8f, 1.5f), 0.55f, Glass),
        Shape.Circle(new Vector2(3.1f, 1.1f), 0.12f, Beacon),
        Shape.Line(new Vector2(0.1f, 1.5f), new Vector2(4.7f, 1.5f), Rotor, 0.12f),
        Shape.Line(new Vector2(2.4f, 0.1f), new Vector2(2.4f, 2.9f), Rotor, 0.12f),
    ]);

    /// <summary>
    /// The approach over the elapsed fraction: a slow quadratic rise to 1.8, so the helicopter starts to grow once
    /// two thirds of the time has gone and reaches its full size as the time runs out.
    /// </summary>
    public static float ScaleCurve(float elapsed)
    {
        var t = Math.Clamp(elapsed, 0f, 1f);
        return 1.8f * t * t;
    }
}
