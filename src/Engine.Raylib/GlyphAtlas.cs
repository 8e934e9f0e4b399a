using System.Collections.Immutable;
using Engine.Drawing.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Inter rasterised by Raylib at several pixel sizes, each loaded on first use. Text picks the smallest size at least
/// as tall as it shows on screen (the largest when none is), so glyphs are scaled down, rarely up. A glyph is copied
/// into the shared <see cref="TextureAtlas"/> the first time it is drawn, white with the glyph's coverage as alpha
/// and <see cref="Padding"/> clear texels around it, as Raylib's own font atlas lays it out. Window thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public static readonly ImmutableArray<int> Sizes = [14, 20, 28, 40, 56, 80, 112];

    /// <summary>Clear texels around each glyph (Raylib's default for TrueType fonts).</summary>
    public const int Padding = 4;

    private readonly string _path;
    private readonly TextureAtlas _atlas;
    private readonly int[] _codepoints = InterFont.AtlasCodepoints();
    private readonly Face?[] _faces = new Face?[Sizes.Length];
    private byte[]? _fileData;

    public GlyphAtlas(string path, TextureAtlas atlas)
    {
        _path = path;
        _atlas = atlas;
    }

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
            _faces[i]?.Dispose();
            _faces[i] = null;
        }
    }

    private Face Load(int size)
    {
        _fileData ??= File.ReadAllBytes(_path);
        GlyphInfo* glyphs;
        fixed (byte* data = _fileData)
        fixed (int* codepoints = _codepoints)
        {
            glyphs = Rl.LoadFontData(data, _fileData.Length, size, codepoints, _codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new InvalidOperationException($"GlyphAtlas: Raylib could not rasterise {_path} at {size} px.");
        }

        return new Face(size, glyphs, _codepoints.Length, _atlas);
    }

    /// <summary>One rasterised size: the glyph images and metrics, and where each drawn glyph sits in the atlas.</summary>
    internal sealed class Face : IDisposable
    {
        private readonly GlyphInfo* _glyphs;
        private readonly int _count;
        private readonly TextureAtlas _atlas;
        private readonly Dictionary<int, int> _indexByCodepoint;
        private readonly AtlasRegion?[] _placed;

        public Face(int baseSize, GlyphInfo* glyphs, int count, TextureAtlas atlas)
        {
            BaseSize = baseSize;
            _glyphs = glyphs;
            _count = count;
            _atlas = atlas;
            _placed = new AtlasRegion?[count];
            _indexByCodepoint = new Dictionary<int, int>(count);
            for (var i = 0; i < count; i++)
            {
                _indexByCodepoint.TryAdd(glyphs[i].Value, i);
            }
        }

        public int BaseSize { get; }

        /// <summary>The glyph's metrics and its region in the atlas (the glyph itself; <see cref="Padding"/> clear texels surround it).</summary>
        public bool TryGlyph(int codepoint, out GlyphInfo info, out AtlasRegion region)
        {
            if (!_indexByCodepoint.TryGetValue(codepoint, out var index))
            {
                info = default;
                region = default;
                return false;
            }

            info = _glyphs[index];
            region = _placed[index] ??= Place(info.Image);
            return true;
        }

        public void Dispose()
        {
            Rl.UnloadFontData(_glyphs, _count);
        }

        private AtlasRegion Place(Image image)
        {
            var width = image.Format == PixelFormat.UncompressedGrayscale && image.Data != null ? image.Width : 0;
            var height = width > 0 ? image.Height : 0;
            var padded = _atlas.Allocate(width + (2 * Padding), height + (2 * Padding));
            var texels = new byte[padded.Width * padded.Height * 4];
            var coverage = (byte*)image.Data;
            for (var y = 0; y < padded.Height; y++)
            {
                for (var x = 0; x < padded.Width; x++)
                {
                    var o = ((y * padded.Width) + x) * 4;
                    texels[o] = 255;
                    texels[o + 1] = 255;
                    texels[o + 2] = 255;
                    var gx = x - Padding;
                    var gy = y - Padding;
                    texels[o + 3] = gx >= 0 && gy >= 0 && gx < width && gy < height ? coverage[(gy * width) + gx] : (byte)0;
                }
            }

            TextureAtlas.Upload(padded, texels);
            return new AtlasRegion(padded.Page, padded.X + Padding, padded.Y + Padding, width, height);
        }
    }
}
