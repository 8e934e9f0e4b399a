/*
 * Checks that the map files load and pass the validator, and that bad input ends in a
 * MapLoadException whose message names the file or map id. Load takes an id, LoadFile a path, and
 * Parse the JSON text with a name for its messages, so the malformed cases need no file on disk.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipMapLoaderTests
{
    /// <summary>
    /// The list comes from the loader, so a new map file is validated without an edit here.
    /// </summary>
    public static TheoryData<string> MapFiles() => [.. ShipMapLoader.MapFileNames()];

    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, false)]
    [InlineData(ShipMapLoader.MirroredSpaceshipId, true)]
    public void BothSpaceshipVariantsLoadAndPassTheValidator(byte mapId, bool mirrored)
    {
        var map = ShipMapLoader.Load(mapId);

        Assert.Equal(mapId, map.MapId);
        Assert.Equal(mirrored, map.Mirrored);
        Assert.Equal(mirrored ? -1 : 1, map.HorizontalScaleSign);
        Assert.Empty(MapValidator.Validate(map));
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void EveryMapFilePassesTheValidator(string name)
    {
        // Loading by path instead of id checks a file whether or not a map id leads to it.
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(name));

        Assert.Equal([], MapValidator.Validate(map));
    }

    [Theory]
    [InlineData("{", "LineNumber: 0")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "Roomz": []}""", "'Roomz'")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "Rooms": [{"Id": "Storag", "Area": []}]}""", "$.Rooms[0].Id")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "Consoles": [null]}""", "map.Consoles[0] is null.")]
    [InlineData("""{"ShipClass": "RiradShipStatus"}""", "'Name'")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "InitialSpawnCenter": [1]}""", "a point has exactly two numbers")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "CameraColor": "black"}""", "#RRGGBBAA")]
    [InlineData("""{"Name": "X", "ShipClass": "RiradShipStatus", "Rooms": null}""", "Rooms")]
    [InlineData("null", "holds null instead of a map")]
    public void BadFileGivesAnErrorNamingTheFileAndTheFault(string json, string expected)
    {
        // The cases cover broken syntax, unknown members and enum names, null entries, a missing
        // name, and malformed points and colours. "broken.json" is only a label for the message.
        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.Parse(json, "broken.json"));

        Assert.StartsWith("broken.json: ", e.Message);
        // Part of the expected text is worded by the JSON reader, such as "LineNumber: 0", so case
        // is ignored.
        Assert.Contains(expected, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void MissingFileGivesAnErrorNamingIt()
    {
        var path = Path.Combine(ShipMapLoader.MapsFolder, "no-such-map.json");

        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.LoadFile(path));

        // Here the message opens with the full path that was passed in.
        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void UnknownMapIdIsRefused()
    {
        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.Load(9));

        Assert.Equal("There is no map file for map id 9.", e.Message);
    }

    [Fact]
    public void SpaceshipHoldsTheSystemTableOfItsType()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);

        Assert.Equal(MapType.Ship, map.Type);
        Assert.Equal("RiradShipStatus", map.ShipClass);
        // The comparison is ordered, so moving a system within the map's table fails even if the
        // set stays the same.
        Assert.Equal(
            [SystemTypes.Electrical, SystemTypes.MedBay, SystemTypes.Doors, SystemTypes.Comms, SystemTypes.Security, SystemTypes.Reactor, SystemTypes.LifeSupp, SystemTypes.Ventilation, SystemTypes.Sabotage],
            map.Systems.Select(s => s.Key));
        // Two systems have a duration, both 30; those at 0 are filtered out first.
        Assert.Equal([30f, 30f], map.Systems.Where(s => s.Duration > 0).Select(s => s.Duration));
    }
}
