using System.Numerics;
using Engine.Drawing;

namespace Quorvane.Game.Ship.Objects;

/// <summary>Floor digits 0 to 9 in seven strokes, painted big enough to read from anywhere in a chamber.</summary>
public static class DigitArt
{
    public static readonly Color Paint = Color.FromBytes(0xFF, 0xEB, 0x3B);

    private const float W = 0.6f;
    private const float H = 1f;
    private const float Stroke = 0.12f;

    // Segments a..g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly (Vector2 From, Vector2 To)[] Segments =
    [
        (new(0f, H), new(W, H)),
        (new(W, H), new(W, H / 2f)),
        (new(W, H / 2f), new(W, 0f)),
        (new(0f, 0f), new(W, 0f)),
        (new(0f, 0f), new(0f, H / 2f)),
        (new(0f, H / 2f), new(0f, H)),
        (new(0f, H / 2f), new(W, H / 2f)),
    ];

    private static readonly string[] Lit = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    public static readonly IReadOnlyList<ProceduralSprite> Digits = [.. Enumerable.Range(0, 10).Select(Digit)];

    private static ProceduralSprite Digit(int n)
    {
        var margin = new Vector2(Stroke, Stroke);
        var shapes = Lit[n].Select(c => Segments[c - 'a'])
            .Select(s => Shape.Line(s.From + margin, s.To + margin, Paint, Stroke)).ToList();
        return new ProceduralSprite("Digit" + n, new Vector2(W + (2f * Stroke), H + (2f * Stroke)), shapes);
    }
}
