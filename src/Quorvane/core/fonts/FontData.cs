using System.Numerics;

namespace Quorvane.Core.Fonts;

/// <summary>The glyph layout of one bitmap font: rectangles, offsets, channels and kerning pairs by character code.</summary>
public sealed class FontData
{
    /// <summary>The font texture's width and height in pixels; 256 × 256 until a common block is read.</summary>
    public Vector2 TextureSize { get; set; } = new(256, 256);

    /// <summary>The line height in pixels.</summary>
    public float LineHeight { get; set; }

    /// <summary>Per glyph: (x, y, width, height) in the texture.</summary>
    public List<Vector4> Bounds { get; } = [];

    /// <summary>Per glyph: (x offset, y offset, x advance).</summary>
    public List<Vector3> Offsets { get; } = [];

    /// <summary>Per glyph: 1 in component i when bit i of the glyph's channel byte is set.</summary>
    public List<Vector4> Channels { get; } = [];

    /// <summary>Character code → index into <see cref="Bounds"/>, <see cref="Offsets"/> and <see cref="Channels"/>.</summary>
    public Dictionary<int, int> CharMap { get; set; } = [];

    /// <summary>First character code → (second character code → kerning amount in pixels).</summary>
    public Dictionary<int, Dictionary<int, float>> Kernings { get; } = new(256);

    /// <summary>The kerning amount between <paramref name="last"/> and <paramref name="cur"/>, 0 when there is none.</summary>
    public float GetKerning(int last, int cur) =>
        Kernings.TryGetValue(last, out var seconds) && seconds.TryGetValue(cur, out var amount) ? amount : 0f;
}
