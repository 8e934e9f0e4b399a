namespace Engine.Drawing.Text;

/// <summary>How far one character moves the pen, in world units, for <see cref="TextLayout"/>.</summary>
internal interface ICharacterAdvance
{
    float Advance(char c);

    /// <summary>The change to <paramref name="left"/>'s advance when <paramref name="right"/> follows it on a line.</summary>
    float Kerning(char left, char right);
}
