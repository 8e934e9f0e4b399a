using Quorvane.Core.Util;

namespace Quorvane.Core.Fonts;

/// <summary>
/// Loaded fonts by asset name, with the hand-made corrections that apply to them. The first cache enabled in a world
/// becomes its instance and survives scene loads; another one enabled while it lives removes its own object.
/// </summary>
public sealed class FontCache : DestroyableSingleton<FontCache>
{
    private readonly Dictionary<string, FontData> _cache = [];

    public FontCache() => DontDestroy = true;

    /// <summary>Corrections; the first whose <see cref="FontExtensionData.FontName"/> matches a font applies to it.</summary>
    public List<FontExtensionData> ExtraData { get; } = [];

    public List<FontAsset> DefaultFonts { get; } = [];

    protected override bool ClaimsOnEnable => true;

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
