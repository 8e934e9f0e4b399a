namespace Engine.Drawing;

/// <summary>A display mode: pixels across and down, and the refresh rate in hertz (0 when unknown).</summary>
public readonly record struct ScreenResolution(int Width, int Height, int RefreshRate = 0);
