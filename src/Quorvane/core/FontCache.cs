using Engine.Core;

namespace Quorvane.Core;

/// <summary>Loaded fonts by asset name, with the hand-made corrections that apply to them.</summary>
public sealed class FontCache
{
    private static readonly WorldLocal<FontCache> CurrentInstance = new(() => new FontCache());

    private readonly Dictionary<string, FontData> _cache = [];

    /// <summary>The world's font cache, made on first use.</summary>
    public static FontCache Instance => CurrentInstance.Value;

    /// <summary>Corrections; the first whose <see cref="FontExtensionData.FontName"/> matches a font applies to it.</summary>
    public List<FontExtensionData> ExtraData { get; } = [];

    public List<FontAsset> DefaultFonts { get; } = [];

    /// <summary>The font of <paramref name="dataSrc"/>, read once and kept under its name.</summary>
    public FontData LoadFont(FontAsset dataSrc)
    {
        if (_cache.TryGetValue(dataSrc.Name, out var cached))
        {
            return cached;
        }

        var eData = ExtraData.Find(e => string.Equals(e.FontName, dataSrc.Name, StringComparison.OrdinalIgnoreCase));
        var font = LoadFontUncached(dataSrc, eData);
        _cache[dataSrc.Name] = font;
        return font;
    }

    /// <summary>Reads <paramref name="dataSrc"/> afresh, bypassing the cache.</summary>
    public static FontData LoadFontUncached(FontAsset dataSrc, FontExtensionData? eData) =>
        FontLoader.FromBinary(dataSrc.Bytes, eData);
}
