namespace Engine.Drawing.Text;

/// <summary>A glyph outline's box in font units, y up from the baseline; all zero for a glyph with no outline.</summary>
public readonly record struct GlyphBounds(short XMin, short YMin, short XMax, short YMax)
{
    public bool IsEmpty => XMax <= XMin || YMax <= YMin;
}
