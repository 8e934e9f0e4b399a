using System.Numerics;
using Engine.Drawing;
using Color = Engine.Drawing.Color;

namespace Quorvane.Ui.Effects.Scenery;

/// <summary>
/// The pictures the ship's particles show, drawn once in code: a soft puff of spray, and a strip of four bits of
/// rubbish for the garbage hatch. Every texel, clear ones included, carries its picture's own colour, so filtering at
/// an edge fades the colour out instead of darkening it.
/// </summary>
public static class ParticleSprites
{
    public const int MistSize = 32;
    public const int DebrisCell = 16;
    public const int DebrisCells = 4;
    private const int Samples = 4;

    /// <summary>The bits' colours, one per cell: a red can, a brown box, a green leaf and an off-white wrapper.</summary>
    public static readonly Color[] DebrisColors =
    [
        Color.FromBytes(0xC0, 0x50, 0x4D),
        Color.FromBytes(0x9A, 0x6B, 0x3F),
        Color.FromBytes(0x5E, 0x9E, 0x48),
        Color.FromBytes(0xE6, 0xE0, 0xCC),
    ];

    public static PixelTexture Mist { get; } = DrawMist();

    public static PixelTexture Debris { get; } = DrawDebris();

    private static PixelTexture DrawMist()
    {
        var texture = new PixelTexture(MistSize, MistSize) { PointFilter = false };
        for (var y = 0; y < MistSize; y++)
        {
            for (var x = 0; x < MistSize; x++)
            {
                var p = (new Vector2(x + 0.5f, y + 0.5f) / MistSize * 2f) - Vector2.One;
                var fall = Math.Clamp(1f - p.Length(), 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, fall * fall * (3f - (2f * fall))));
            }
        }

        texture.Apply();
        return texture;
    }

    private static PixelTexture DrawDebris()
    {
        var texture = new PixelTexture(DebrisCell * DebrisCells, DebrisCell) { PointFilter = false };
        for (var cell = 0; cell < DebrisCells; cell++)
        {
            for (var y = 0; y < DebrisCell; y++)
            {
                for (var x = 0; x < DebrisCell; x++)
                {
                    var covered = 0;
                    for (var sy = 0; sy < Samples; sy++)
                    {
                        for (var sx = 0; sx < Samples; sx++)
                        {
                            var p = (new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples)) / DebrisCell * 2f) - Vector2.One;
                            covered += Inside(cell, p) ? 1 : 0;
                        }
                    }

                    texture.SetPixel((cell * DebrisCell) + x, y, DebrisColors[cell].WithAlpha(covered / (float)(Samples * Samples)));
                }
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Whether <paramref name="p"/> (-1..1 each way across the cell) lies on the bit of cell <paramref name="cell"/>.</summary>
    private static bool Inside(int cell, Vector2 p) => cell switch
    {
        // A can on its side, a rounded box, a leaf (two arcs meeting at its tips) and a crumpled wrapper.
        0 => Math.Abs(p.X) < 0.75f && Math.Abs(p.Y) < 0.45f,
        1 => Math.Abs(p.X) < 0.7f && Math.Abs(p.Y) < 0.7f && new Vector2(Math.Max(0f, Math.Abs(p.X) - 0.5f), Math.Max(0f, Math.Abs(p.Y) - 0.5f)).Length() < 0.2f,
        2 => (p - new Vector2(0f, -0.55f)).Length() < 0.95f && (p - new Vector2(0f, 0.55f)).Length() < 0.95f,
        _ => p.Length() < 0.7f + (0.15f * MathF.Sin(7f * MathF.Atan2(p.Y, p.X))),
    };
}
