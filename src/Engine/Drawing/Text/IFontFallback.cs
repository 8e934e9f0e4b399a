namespace Engine.Drawing.Text;

/// <summary>
/// Finds a font for a character that the text's own font lacks (the desktop asks the system's font configuration).
/// <see cref="FontTextMeasurer"/> asks once per such character that none of the faces found so far covers, and keeps
/// the answer, so a slow search costs once and never per frame. Main thread only.
/// </summary>
public interface IFontFallback
{
    /// <summary>A face with a glyph for <paramref name="codepoint"/>, or null when the system has none.</summary>
    FontFace? FaceFor(int codepoint);
}
