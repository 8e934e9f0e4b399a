namespace Engine.Drawing;

/// <summary>
/// Where one shown character sits: its index in the source string, its line (0 first), its left edge from the start
/// of the line and its advance width, in world units, before alignment.
/// </summary>
public readonly record struct CharacterExtent(int SourceIndex, char Character, int Line, float X, float Width);
