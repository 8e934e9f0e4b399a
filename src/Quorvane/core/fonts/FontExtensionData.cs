using System.Numerics;

namespace Quorvane.Core.Fonts;

/// <summary>Kerning and offset corrections for the font named <see cref="FontName"/>.</summary>
public sealed class FontExtensionData
{
    public string FontName { get; set; } = "";

    public List<KerningPair> Kernings { get; } = [];

    public List<OffsetAdjustment> Offsets { get; } = [];

    /// <summary>Adds each pair's pixels to the target's amount for that pair, creating the entry when missing.</summary>
    public void AdjustKernings(FontData target)
    {
        foreach (var pair in Kernings)
        {
            if (target.Kernings.TryGetValue(pair.First, out var seconds))
            {
                seconds[pair.Second] = seconds.GetValueOrDefault(pair.Second) + pair.Pixels;
            }
            else
            {
                target.Kernings[pair.First] = new Dictionary<int, float> { [pair.Second] = pair.Pixels };
            }
        }
    }

    /// <summary>Shifts the offsets of the glyphs the font has; adjustments for other characters are ignored.</summary>
    public void AdjustOffsets(FontData target)
    {
        foreach (var adjustment in Offsets)
        {
            if (target.CharMap.TryGetValue(adjustment.Char, out var index))
            {
                target.Offsets[index] += new Vector3(adjustment.OffsetX, adjustment.OffsetY, 0);
            }
        }
    }
}
