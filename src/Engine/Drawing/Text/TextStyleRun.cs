namespace Engine.Drawing.Text;

/// <summary>From source index <see cref="Start"/> on (until the next run), characters take this colour (null: the renderer's) and belong to this link (null: none).</summary>
public readonly record struct TextStyleRun(int Start, Color? Color, string? Link);
