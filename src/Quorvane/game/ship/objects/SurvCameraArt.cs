using System.Numerics;
using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Ship.Objects;

/// <summary>The camera's two looks: a lens that sweeps with a blinking red light, and a still one with the light out.</summary>
public static class SurvCameraArt
{
    public static readonly Vector2 Size = new(0.36f, 0.24f);

    public static readonly Color Body = Color.FromBytes(0xCF, 0xD8, 0xDC);
    public static readonly Color LightOn = Color.FromBytes(0xE5, 0x39, 0x35);
    public static readonly Color LightDim = Color.FromBytes(0x8E, 0x24, 0x22);
    public static readonly Color LightOff = Color.FromBytes(0x45, 0x4A, 0x50);

    public static readonly ProceduralSprite Off = Frame("SurvCameraOff", 0f, LightOff);

    public static readonly SpriteAnimationClip OffClip = new("SurvCameraOff", [Off], loop: true);

    // Eight frames at 8 per second: one sweep a second, the light lit for half of it.
    public static readonly SpriteAnimationClip OnClip = new("SurvCameraOn",
        [.. Enumerable.Range(0, 8).Select(i => Frame("SurvCameraOn" + i, MathF.Sin(i / 8f * MathF.Tau) * 0.04f, i < 4 ? LightOn : LightDim))],
        frameRate: 8f, loop: true);

    private static ProceduralSprite Frame(string name, float sweep, Color light) => new(name, Size,
    [
        Shape.Rectangle(new Vector2(0.16f + sweep, 0.12f), new Vector2(0.3f, 0.2f), Body),
        Shape.Circle(new Vector2(0.3f + sweep, 0.12f), 0.06f, light),
    ]);
}
