using System.Collections.Immutable;
using Engine.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One font (Inter, or a fallback face for the characters Inter lacks) rasterised by Raylib at several pixel sizes. Text picks the smallest size at least as tall as it shows on
/// screen (the largest when none is), so glyphs are scaled down, rarely up. A glyph is rasterised the first time it
/// is drawn at a size and copied into the shared <see cref="TextureAtlas"/>, white with the glyph's coverage as
/// alpha and <see cref="Padding"/> clear texels around it, as Raylib's own font atlas lays it out; only its metrics
/// are kept. Rasterising every character of the window's set at every size used (about 600 each) cost more start-up
/// time and memory than the few dozen a screen shows. Window thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public static readonly ImmutableArray<int> Sizes = [14, 20, 28, 40, 56, 80, 112];

    /// <summary>Clear texels around each glyph (Raylib's default for TrueType fonts).</summary>
    public const int Padding = 4;

    private readonly string _name;
    private readonly byte[] _fileData;
    private readonly Func<int, bool>? _drawable;
    private readonly bool _system;
    private readonly TextureAtlas _atlas;
    private readonly Face?[] _faces = new Face?[Sizes.Length];

    /// <param name="name">The font's file, for errors.</param>
    /// <param name="fileData">The font file (one font, not a collection).</param>
    /// <param name="atlas">Where the glyphs are copied.</param>
    /// <param name="drawable">The characters it may draw; every one the font has when null.</param>
    /// <param name="system">A font of the system's rather than the build's: one that Raylib cannot read is logged and
    /// its characters fall back to "?", where a build's font that cannot be read is a fault that throws.</param>
    public GlyphAtlas(string name, byte[] fileData, TextureAtlas atlas, Func<int, bool>? drawable = null, bool system = false)
    {
        _system = system;
        _name = name;
        _fileData = fileData;
        _drawable = drawable;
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

        return _faces[index] ??= new Face(Sizes[index], _fileData, _name, _drawable, _system, _atlas);
    }

    public void Dispose()
    {
        Array.Clear(_faces);
    }

    /// <summary>One size: the metrics of each glyph drawn so far and where it sits in the atlas.</summary>
    internal sealed class Face(int baseSize, byte[] fileData, string name, Func<int, bool>? drawable, bool system, TextureAtlas atlas)
    {
        private readonly Dictionary<int, (GlyphInfo Info, AtlasRegion Region)> _placed = [];
        private readonly HashSet<int> _unreadable = [];

        public int BaseSize { get; } = baseSize;

        /// <summary>
        /// The glyph's metrics (its image is not kept) and its region in the atlas (the glyph itself; <see cref="Padding"/>
        /// clear texels surround it); false for a character outside the window's set, or one a system font could not
        /// give.
        /// </summary>
        public bool TryGlyph(int codepoint, out GlyphInfo info, out AtlasRegion region)
        {
            if (_placed.TryGetValue(codepoint, out var placed))
            {
                (info, region) = placed;
                return true;
            }

            info = default;
            region = default;
            if ((drawable != null && !drawable(codepoint)) || _unreadable.Contains(codepoint))
            {
                return false;
            }

            if (Rasterise(codepoint) is not { } rasterised)
            {
                _unreadable.Add(codepoint);
                return false;
            }

            (info, region) = _placed[codepoint] = rasterised;
            return true;
        }

        private (GlyphInfo Info, AtlasRegion Region)? Rasterise(int codepoint)
        {
            GlyphInfo* glyph;
            fixed (byte* data = fileData)
            {
                glyph = Rl.LoadFontData(data, fileData.Length, BaseSize, &codepoint, 1, FontType.Default);
            }

            if (glyph == null && system)
            {
                Log.Warning($"GlyphAtlas: Raylib could not rasterise U+{codepoint:X4} from {name} at {BaseSize} px; it shows as \"?\"");
                return null;
            }

            if (glyph == null)
            {
                throw new InvalidOperationException($"GlyphAtlas: Raylib could not rasterise {name} at {BaseSize} px.");
            }

            try
            {
                var info = *glyph;
                var region = Place(info.Image);
                info.Image = default;
                return (info, region);
            }
            finally
            {
                Rl.UnloadFontData(glyph, 1);
            }
        }

        private AtlasRegion Place(Image image)
        {
            var width = image.Format == PixelFormat.UncompressedGrayscale && image.Data != null ? image.Width : 0;
            var height = width > 0 ? image.Height : 0;
            var padded = atlas.Allocate(width + (2 * Padding), height + (2 * Padding));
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
