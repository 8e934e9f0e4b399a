using Engine.Drawing.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Inter baked by Raylib at several pixel sizes, each loaded on first use. Text picks the smallest size at least as
/// tall as it shows on screen (the largest when none is), so glyphs are scaled down, rarely up. Window thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];

    private readonly string _path;
    private readonly int[] _codepoints = InterFont.AtlasCodepoints();
    private readonly Face?[] _faces = new Face?[Sizes.Length];

    public GlyphAtlas(string path) => _path = path;

    public Face For(float pixelHeight)
    {
        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelHeight)
            {
                index = i;
                break;
            }
        }

        return _faces[index] ??= Load(Sizes[index]);
    }

    public void Dispose()
    {
        for (var i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] is { } face)
            {
                Rl.UnloadFont(face.Font);
                _faces[i] = null;
            }
        }
    }

    private Face Load(int size)
    {
        var font = Rl.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var glyphs = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            glyphs.TryAdd(font.Glyphs[i].Value, i);
        }

        return new Face(font, glyphs);
    }

    /// <summary>One baked size: the Raylib font and its glyph index by code point.</summary>
    internal sealed class Face(Font font, Dictionary<int, int> glyphs)
    {
        public Font Font { get; } = font;

        public int BaseSize => Font.BaseSize;

        public bool TryGlyph(int codepoint, out GlyphInfo info, out Rectangle rect)
        {
            if (!glyphs.TryGetValue(codepoint, out var index))
            {
                info = default;
                rect = default;
                return false;
            }

            info = Font.Glyphs[index];
            rect = Font.Recs[index];
            return true;
        }
    }
}
