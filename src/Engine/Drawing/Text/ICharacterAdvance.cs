namespace Engine.Drawing.Text;

/// <summary>How far one character moves the pen, in world units, for <see cref="TextLayout"/>.</summary>
internal interface ICharacterAdvance
{
    float Advance(char c);
}
