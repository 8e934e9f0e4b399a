using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A rectangle of texels in one atlas page, in rows as stored (row 0 first). The page's texture is read when the
/// region is drawn, since a page that grows moves to a larger texture; the rectangle itself never moves.
/// </summary>
internal readonly record struct AtlasRegion(AtlasPage Page, int X, int Y, int Width, int Height)
{
    public Texture2D Texture => Page.Target.Texture;
}
