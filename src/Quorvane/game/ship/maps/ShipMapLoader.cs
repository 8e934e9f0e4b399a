using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvane.Game.Ship.Maps;

/// <summary>Reads the map files shipped in "content/maps".</summary>
public static class ShipMapLoader
{
    public const byte SpaceshipId = 0;

    public const byte HeadquartersId = 1;

    public const byte PlanetBaseId = 2;

    public const byte MirroredSpaceshipId = 3;

    public const byte AirshipId = 4;

    /// <summary>Every map id the game options can name, in id order.</summary>
    public static IReadOnlyList<byte> MapIds { get; } = [SpaceshipId, HeadquartersId, PlanetBaseId, MirroredSpaceshipId, AirshipId];

    private static readonly JsonSerializerOptions Options = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        WriteIndented = true,
    };

    public static string MapsFolder => Path.Combine(AppContext.BaseDirectory, "content", "maps");

    /// <summary>The map files on disk, by file name without extension.</summary>
    public static IReadOnlyList<string> MapFileNames() =>
        [.. Directory.EnumerateFiles(MapsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order()!];

    /// <summary>
    /// Loads the map of a game-options map id, mirroring the spaceship for its mirrored id, and validates it.
    /// A file that names another map id is refused, so a misplaced file cannot stand in for a map.
    /// </summary>
    public static ShipMapData Load(byte mapId) => Load(mapId, MapsFolder);

    /// <summary>As <see cref="Load(byte)"/>, reading the map files from another folder.</summary>
    internal static ShipMapData Load(byte mapId, string folder)
    {
        string In(string name) => Path.Combine(folder, name + ".json");
        var map = mapId switch
        {
            SpaceshipId => LoadFile(In("spaceship")),
            HeadquartersId => LoadFile(In("headquarters")),
            PlanetBaseId => LoadFile(In("planetbase")),
            AirshipId => LoadFile(In("airship")),
            MirroredSpaceshipId => ShipMapMirror.Mirror(LoadFile(In("spaceship"))) with { MapId = MirroredSpaceshipId },
            _ => throw new MapLoadException($"There is no map file for map id {mapId}."),
        };
        if (map.MapId != mapId)
        {
            throw new MapLoadException($"map id {mapId}: the file names map id {map.MapId}.");
        }

        ThrowIfInvalid(map, $"map id {mapId}");
        return map;
    }

    public static string PathOf(string mapName) => Path.Combine(MapsFolder, mapName + ".json");

    /// <summary>Reads and parses one map file, without validating it.</summary>
    public static ShipMapData LoadFile(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapLoadException($"{path}: the map file cannot be read: {e.Message}", e);
        }

        return Parse(json, path);
    }

    public static ShipMapData Parse(string json, string source)
    {
        ShipMapData? map;
        try
        {
            map = JsonSerializer.Deserialize<ShipMapData>(json, Options);
        }
        catch (JsonException e)
        {
            throw new MapLoadException($"{source}: {e.Message}", e);
        }

        if (map is null)
        {
            throw new MapLoadException($"{source}: the file holds null instead of a map.");
        }

        if (FindNullEntry(map, "map") is { } where)
        {
            throw new MapLoadException($"{source}: {where} is null.");
        }

        return map;
    }

    public static string Serialize(ShipMapData map) => JsonSerializer.Serialize(map, Options);

    public static void ThrowIfInvalid(ShipMapData map, string source)
    {
        var faults = MapValidator.Validate(map);
        if (faults.Count > 0)
        {
            throw new MapLoadException($"{source}: {faults.Count} fault(s): " + string.Join("; ", faults));
        }
    }

    // Nullable annotations are not applied to list elements, so a stray null inside a list would otherwise
    // reach the validator and the ship as a crash.
    private static string? FindNullEntry(object node, string path)
    {
        foreach (var property in node.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length > 0 || property.PropertyType.IsValueType
                || property.PropertyType == typeof(string))
            {
                continue;
            }

            var value = property.GetValue(node);
            if (value is IList list)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var entryPath = $"{path}.{property.Name}[{i}]";
                    if (list[i] is null)
                    {
                        return entryPath;
                    }

                    if (list[i] is { } entry && !entry.GetType().IsValueType && entry is not string
                        && FindNullEntry(entry, entryPath) is { } inner)
                    {
                        return inner;
                    }
                }
            }
            else if (value is not null && FindNullEntry(value, $"{path}.{property.Name}") is { } inner)
            {
                return inner;
            }
        }

        return null;
    }
}
