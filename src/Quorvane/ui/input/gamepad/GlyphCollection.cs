using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Quorvane.Ui.Art;
using Assets = Quorvane.Core.Resources.Resources;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// Glyph sprites of one kind of gamepad, by element identifier name (matched in any case). <see cref="FindGlyph"/>
/// finds the glyph of the element an action is bound to, on the gamepad in use.
/// </summary>
public sealed class GlyphCollection
{
    /// <summary>The default collection's resource path.</summary>
    public const string GlyphPath = "Glyphs/XboxGlyphs";

    private static readonly WorldLocal<Lookup> Lookups = new(static () => new Lookup());
    private static readonly Dictionary<int, string> ActionNames = typeof(InputConsts.Action)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .ToDictionary(f => (int)f.GetRawConstantValue()!, f => f.Name);

    static GlyphCollection()
    {
        Assets.Register(GlyphPath, XboxGlyphArt.BuildCollection);
        Assets.Register(GlyphControllerMapCollection.AssetPath, GlyphControllerMapCollection.BuildShipped);
    }

    public enum ErrorCode
    {
        None = 0,
        NoController = 1,
        NoGlyphFound = 2,
        NoElementsBoundToAction = 3,
    }

    /// <summary>Set in the asset; not read.</summary>
    public string ControllerType { get; set; } = "";

    public List<GlyphMap> GlyphMaps { get; } = [];

    /// <summary>Built by <see cref="Initialize"/>: entries under their lower-cased identifiers.</summary>
    public Dictionary<string, GlyphMap> GlyphDict { get; private set; } = new(StringComparer.Ordinal);

    public void Initialize()
    {
        GlyphDict = new Dictionary<string, GlyphMap>(StringComparer.Ordinal);
        foreach (var map in GlyphMaps)
        {
            GlyphDict[map.ElementIdentifier.ToLowerInvariant()] = map;
            if (!string.IsNullOrEmpty(map.AlternateElementIdentifier))
            {
                GlyphDict[map.AlternateElementIdentifier.ToLowerInvariant()] = map;
            }
        }
    }

    /// <summary>
    /// The glyph of the element <paramref name="actionId"/> is bound to, on input player 0's gamepad; none with
    /// the reason in <paramref name="error"/> and a log line. When an action is bound to several elements, the
    /// last axis after the first binding wins, else the first binding.
    /// </summary>
    public static ProceduralSprite? FindGlyph(int actionId, out ErrorCode error)
    {
        var lookup = Lookups.Value;
        if (lookup.DefaultGlyphCollection == null)
        {
            var loaded = Assets.Load<GlyphCollection>(GlyphPath);
            if (loaded == null)
            {
                error = ErrorCode.NoGlyphFound;
                return null;
            }

            loaded.Initialize();
            lookup.DefaultGlyphCollection = loaded;
        }

        if ((InputMapping.LastActiveController ?? InputMapping.FirstJoystick) is not { } controller)
        {
            error = ErrorCode.NoController;
            return null;
        }

        var collection = CollectionFor(lookup, controller.Name);
        if (InputMapping.GetElementMapsWithAction(actionId, lookup.MapResults) == 0)
        {
            Log.Error("GlyphCollection.FindGlyph: No elements bound to action " + ActionName(actionId));
            error = ErrorCode.NoElementsBoundToAction;
            return null;
        }

        var chosen = lookup.MapResults[0];
        for (var i = 1; i < lookup.MapResults.Count; i++)
        {
            if (lookup.MapResults[i].IsAxis)
            {
                chosen = lookup.MapResults[i];
            }
        }

        if (collection.GlyphDict.TryGetValue(chosen.ElementIdentifierName.ToLowerInvariant(), out var glyph))
        {
            error = ErrorCode.None;
            return glyph.Glyph;
        }

        Log.Error("GlyphCollection.FindGlyph: GlyphCollection didn't have a glyph for element " + chosen.ElementIdentifierName + " on controller" + controller.Name);
        error = ErrorCode.NoGlyphFound;
        return null;
    }

    private static GlyphCollection CollectionFor(Lookup lookup, string controllerName)
    {
        if (lookup.OtherGlyphCollections.TryGetValue(controllerName, out var known))
        {
            return known;
        }

        if (lookup.ControllersWithNoValidGlyphCollection.Contains(controllerName))
        {
            return lookup.DefaultGlyphCollection!;
        }

        var found = GlyphControllerMapCollection.Instance?.TryGetGlyphCollectionForController(controllerName);
        if (found != null)
        {
            lookup.OtherGlyphCollections[controllerName] = found;
            Log.Info("Found valid glyph collection for " + controllerName);
            return found;
        }

        lookup.ControllersWithNoValidGlyphCollection.Add(controllerName);
        Log.Info("No valid glyph collection for " + controllerName + ", using default");
        return lookup.DefaultGlyphCollection!;
    }

    private static string ActionName(int actionId) =>
        ActionNames.TryGetValue(actionId, out var name) ? name : actionId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One glyph and the element names it stands for.</summary>
    public sealed record GlyphMap(string ElementIdentifier, string AlternateElementIdentifier, ProceduralSprite? Glyph);

    /// <summary>The caches of one world's run: the default collection, and each controller's collection or lack of one.</summary>
    private sealed class Lookup
    {
        public List<InputMapping.ActionElementMap> MapResults { get; } = [];

        public GlyphCollection? DefaultGlyphCollection { get; set; }

        public Dictionary<string, GlyphCollection> OtherGlyphCollections { get; } = new(StringComparer.Ordinal);

        public HashSet<string> ControllersWithNoValidGlyphCollection { get; } = new(StringComparer.Ordinal);
    }
}
