namespace Quorvane.Game.Players.Figure;

/// <summary>
/// How the figure stands in one frame: <see cref="Bob"/> lifts the body, <see cref="Stride"/> (-1 to 1) swings the
/// legs, <see cref="Sink"/> (0 to 1) lowers it into the floor, <see cref="Glow"/> (0 to 1) is the spawn light,
/// <see cref="Lean"/> tilts the upper body forward in units, and <see cref="Back"/> shows it from behind.
/// </summary>
public readonly record struct FigurePose(float Bob = 0f, float Stride = 0f, float Sink = 0f, float Glow = 0f, float Lean = 0f, bool Back = false);
