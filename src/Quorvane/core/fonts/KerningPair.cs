namespace Quorvane.Core.Fonts;

/// <summary>A hand-made kerning correction between two characters, in pixels.</summary>
public readonly record struct KerningPair(char First, char Second, int Pixels);
