using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A rectangle of texels in one atlas page, in rows as stored (row 0 first).</summary>
internal readonly record struct AtlasRegion(Texture2D Texture, int X, int Y, int Width, int Height);
