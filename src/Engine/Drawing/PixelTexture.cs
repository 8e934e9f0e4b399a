namespace Engine.Drawing;

/// <summary>
/// A small texture made at run time and written pixel by pixel (x to the right, y upwards from the bottom row).
/// Writes are seen by a backend once <see cref="Apply"/> is called; it uploads the texture again when its
/// <see cref="Version"/> has moved. Main thread only.
/// </summary>
public sealed class PixelTexture
{
    private Color[] _pixels;

    /// <param name="width">Pixels across, at least 1.</param>
    /// <param name="height">Pixels up, at least 1.</param>
    public PixelTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Nearest-pixel sampling (no blending between texels), as data textures need.</summary>
    public bool PointFilter { get; set; } = true;

    /// <summary>Bumped by every <see cref="Apply"/> and <see cref="Resize"/>; a backend uploads again when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels row by row from the bottom row, as last written (applied or not).</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Changes the size; every pixel becomes clear.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Version++;
    }

    public void SetPixel(int x, int y, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        _pixels[(y * Width) + x] = color;
    }

    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return _pixels[(y * Width) + x];
    }

    public void Fill(Color color) => Array.Fill(_pixels, color);

    /// <summary>Marks the written pixels ready for the backend.</summary>
    public void Apply() => Version++;
}
