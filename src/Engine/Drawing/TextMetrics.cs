namespace Engine.Drawing;

/// <summary>The measured layout of a text: overall size in world units, the line count and every shown character.</summary>
public sealed record TextMetrics(float Width, float Height, int LineCount, float LineHeight, IReadOnlyList<CharacterExtent> Characters);
