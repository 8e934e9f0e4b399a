namespace Engine.Drawing.Text;

/// <summary>
/// How a character is drawn: the face (0 the main font, n the n-th fallback face), the code point the glyph is
/// rasterised for ("?" when no face has the character) and that face's glyph index.
/// </summary>
public readonly record struct DrawnGlyph(int Face, int Codepoint, int Glyph);
