namespace Quorvane.Core.Fonts;

/// <summary>A hand-made shift of one glyph's drawing offset, in pixels.</summary>
public readonly record struct OffsetAdjustment(char Char, int OffsetX, int OffsetY);
