using Engine.Core;
using Assets = Quorvane.Core.Resources.Resources;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>Which glyph collection belongs to which gamepad, by the name the gamepad reports.</summary>
public sealed class GlyphControllerMapCollection
{
    public const string AssetPath = "ControllerGlyphMapAsset";

    private static readonly WorldLocal<GlyphControllerMapCollection?> Loaded = new();

    public List<GlyphControllerMap> NameToGlyphCollectionList { get; } = [];

    public Dictionary<string, string> NameToGlyphCollectionDict { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The asset, loaded and initialised on first use; none when it is missing.</summary>
    public static GlyphControllerMapCollection? Instance
    {
        get
        {
            if (Loaded.Value == null)
            {
                // Touching the collection type registers the shipped assets.
                _ = GlyphCollection.GlyphPath;
                var asset = Assets.Load<GlyphControllerMapCollection>(AssetPath);
                asset?.Initialize();
                Loaded.Value = asset;
            }

            return Loaded.Value;
        }
    }

    public void Initialize()
    {
        NameToGlyphCollectionDict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var map in NameToGlyphCollectionList)
        {
            NameToGlyphCollectionDict[map.ControllerName] = map.GlyphCollectionPath;
        }
    }

    public GlyphCollection? TryGetGlyphCollectionForController(string controllerName)
    {
        if (!NameToGlyphCollectionDict.TryGetValue(controllerName, out var path) || Assets.Load<GlyphCollection>(path) is not { } collection)
        {
            return null;
        }

        collection.Initialize();
        return collection;
    }

    /// <summary>The shipped map: the names desktop drivers give Xbox pads, all drawn with the Xbox glyphs.</summary>
    internal static GlyphControllerMapCollection BuildShipped()
    {
        var asset = new GlyphControllerMapCollection();
        foreach (var name in (string[])["Xbox 360 Controller", "Xbox One Controller", "Xbox Series X Controller", "Xbox Wireless Controller"])
        {
            asset.NameToGlyphCollectionList.Add(new GlyphControllerMap(name, GlyphCollection.GlyphPath));
        }

        return asset;
    }

    public sealed record GlyphControllerMap(string ControllerName, string GlyphCollectionPath);
}
