namespace Engine.Raylib;

/// <summary>
/// Places rectangles on a page shelf by shelf from the top left, keeping <see cref="Gutter"/> empty texels between
/// any two of them and along the page's edges. Nothing is ever freed; the page may be made taller, which leaves
/// every placed rectangle where it is.
/// </summary>
internal sealed class ShelfPacker(int width, int height, int gutter)
{
    private int _shelfY = gutter;
    private int _shelfHeight;
    private int _x = gutter;

    public int Width { get; } = width;

    public int Height { get; set; } = height;

    public int Gutter { get; } = gutter;

    /// <summary>Finds room for a rectangle; false (and nothing changed) when the page has none left.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        var shelfY = _shelfY;
        var shelfHeight = _shelfHeight;
        var nextX = _x;
        if (nextX + width + Gutter > Width)
        {
            shelfY += shelfHeight + Gutter;
            shelfHeight = 0;
            nextX = Gutter;
        }

        x = nextX;
        y = shelfY;
        if (width <= 0 || height <= 0 || nextX + width + Gutter > Width || shelfY + height + Gutter > Height)
        {
            return false;
        }

        _shelfY = shelfY;
        _x = nextX + width + Gutter;
        _shelfHeight = Math.Max(shelfHeight, height);
        return true;
    }
}
