/*
 * Covers the way from a map id or a JSON file to a checked map. The success cases load the shipped
 * files by id or by path, run them through the validator and compare ids, ship classes and system
 * tables with fixed expectations. The failure cases feed in bad text, a missing file, a file with
 * the wrong id and an unknown id, and expect a MapLoadException whose message says what went
 * wrong. Nothing is shared between tests, and the one that writes to disk works in its own
 * temporary folder.
 */
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Doors;

namespace Quorvane.Tests.Game.Ship.Maps;

public sealed class ShipMapLoaderTests
{
    /// <summary>
    /// The names come from the loader rather than from a list kept here, so a map file that the
    /// loader reports is checked without a change to this test.
    /// </summary>
    public static TheoryData<string> MapFiles() => [.. ShipMapLoader.MapFileNames()];

    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, false)]
    [InlineData(ShipMapLoader.MirroredSpaceshipId, true)]
    public void BothSpaceshipVariantsLoadAndPassTheValidator(byte mapId, bool mirrored)
    {
        // The normal and the mirrored ship are separate map ids. For the mirrored one the sign of
        // the horizontal scale must be -1, and the map must still satisfy the same rules.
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
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(name));

        Assert.Equal([], MapValidator.Validate(map));
    }

    /// <summary>
    /// Each text holds one mistake: cut-off JSON, an unknown property, an unknown room id, a null
    /// in a list, a missing Name, a point with one number, a colour in the wrong form, a null list,
    /// and null in place of the whole map. The second argument is the part of the message that lets
    /// a reader find the spot.
    /// </summary>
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
        // The name is only a label here and no such file is read. It must open the message, so
        // that an error can be traced to its map file.
        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.Parse(json, "broken.json"));

        Assert.StartsWith("broken.json: ", e.Message);
        // Ignores case so that the check rests on what the message names, not on how it is
        // capitalised.
        Assert.Contains(expected, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void MissingFileGivesAnErrorNamingIt()
    {
        // The folder is the real one and only the file is missing, so the failure is about the
        // file. The message has to begin with the full path.
        var path = Path.Combine(ShipMapLoader.MapsFolder, "no-such-map.json");

        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.LoadFile(path));

        Assert.StartsWith(path, e.Message);
    }

    [Fact]
    public void FileNamingAnotherMapIdIsRefused()
    {
        var folder = Directory.CreateTempSubdirectory("quorvane-maps-").FullName;
        try
        {
            // The spaceship's file put where the airship's belongs.
            File.Copy(ShipMapLoader.PathOf("spaceship"), Path.Combine(folder, "airship.json"));

            // Id 4 leads the loader to airship.json in the given folder, but the copied content
            // says id 0. Checking the id inside the file catches a map stored under the wrong
            // name, which would otherwise load as a different ship.
            var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.Load(ShipMapLoader.AirshipId, folder));

            Assert.Equal("map id 4: the file names map id 0.", e.Message);
        }
        finally
        {
            // Runs even if an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void UnknownMapIdIsRefused()
    {
        // Id 9 belongs to no map, so the refusal speaks of the id and not of a path.
        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.Load(9));

        Assert.Equal("There is no map file for map id 9.", e.Message);
    }

    [Theory]
    [InlineData(ShipMapLoader.HeadquartersId, "headquarters", "VizoShipStatus", MapType.Hq)]
    [InlineData(ShipMapLoader.PlanetBaseId, "planetbase", "VazizShipStatus", MapType.Pb)]
    [InlineData(ShipMapLoader.AirshipId, "airship", "DuzezizStatus", MapType.Ship)]
    public void OtherMapIdsLoadTheirOwnFile(byte mapId, string file, string shipClass, MapType type)
    {
        var map = ShipMapLoader.Load(mapId);

        Assert.Equal(mapId, map.MapId);
        Assert.Equal(shipClass, map.ShipClass);
        Assert.Equal(type, map.Type);
        Assert.False(map.Mirrored);
        // Comparing the serialized text covers everything Serialize writes, nested lists included,
        // and shows that loading by id gives the same map as loading the file directly.
        Assert.Equal(ShipMapLoader.Serialize(ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file))), ShipMapLoader.Serialize(map));
    }

    // What the ship's factory is asked for, in insertion order, with each countdown.
    public static TheoryData<byte, string[]> SystemTables() => new()
    {
        { ShipMapLoader.SpaceshipId, ["Electrical SwitchSystem", "MedBay MedScanSystem", "Doors AutoDoorsSystemType", "Comms HudOverrideSystemType", "Security SecurityCameraSystemType", "Reactor ReactorSystemType 30", "LifeSupp LifeSuppSystemType 30", "Ventilation VentilationSystem", "Sabotage SabotageSystemType"] },
        { ShipMapLoader.HeadquartersId, ["Electrical SwitchSystem", "MedBay MedScanSystem", "Comms HqHudSystemType", "Reactor ReactorSystemType 45", "LifeSupp LifeSuppSystemType 45", "Ventilation VentilationSystem", "Sabotage SabotageSystemType"] },
        { ShipMapLoader.PlanetBaseId, ["Electrical SwitchSystem", "MedBay MedScanSystem", "Doors DoorsSystemType", "Comms HudOverrideSystemType", "Security SecurityCameraSystemType", "Ventilation VentilationSystem", "Laboratory ReactorSystemType 60", "Sabotage SabotageSystemType"] },
        { ShipMapLoader.AirshipId, ["Electrical SwitchSystem", "MedBay MedScanSystem", "Doors DoorsSystemType", "Comms HudOverrideSystemType", "GapRoom MovingPlatformBehaviour", "Reactor HeliSabotageSystem 90", "Decontamination ElectricalDoors", "Decontamination2 AutoDoorsSystemType", "Security SecurityCameraSystemType", "Ventilation VentilationSystem", "Sabotage SabotageSystemType"] },
    };

    [Theory]
    [MemberData(nameof(SystemTables))]
    public void EachMapHoldsTheSystemTableOfItsShipClassInInsertionOrder(byte mapId, string[] expected)
    {
        var map = ShipMapLoader.Load(mapId);

        // The countdown is added only when it is above 0, which gives "Reactor ReactorSystemType
        // 30" but plain "Electrical SwitchSystem". Order counts as well, since the lists are
        // compared entry by entry.
        Assert.Equal(expected, map.Systems.Select(s => s.Duration > 0 ? $"{s.Key} {s.Kind} {s.Duration}" : $"{s.Key} {s.Kind}"));
        // Holds the validator's own table to the same strings. A system added, moved or retimed
        // must therefore be changed in the map file, in the validator and in the expectations
        // above.
        Assert.Equal(expected, MapValidator.SystemTableOf(map.ShipClass).Select(s => s.Duration > 0 ? $"{s.Key} {s.Kind} {s.Duration}" : $"{s.Key} {s.Kind}"));
    }

    [Fact]
    public void HeadquartersChambersRegisterUnderBothDecontaminationKeys()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.HeadquartersId);

        // The order is part of the check: the first chamber must belong to Decontamination and the
        // second to Decontamination2.
        Assert.Equal([SystemTypes.Decontamination, SystemTypes.Decontamination2], map.Decontaminations.Select(d => d.TargetSystem));
        Assert.Equal([DoorSensorLocation.North, DoorSensorLocation.Southeast, DoorSensorLocation.Southwest], map.DoorSensors.Select(s => s.Location));
        Assert.NotEmpty(map.SensorDoors);
    }

    [Theory]
    [InlineData(ShipMapLoader.SpaceshipId, TaskTypes.ResetReactor)]
    [InlineData(ShipMapLoader.HeadquartersId, TaskTypes.ResetReactor)]
    [InlineData(ShipMapLoader.PlanetBaseId, TaskTypes.ResetReactor)]
    [InlineData(ShipMapLoader.AirshipId, TaskTypes.StopTavick)]
    public void FirstRepairTemplateFitsTheReactorSystemOfTheMap(byte mapId, TaskTypes kind)
    {
        var map = ShipMapLoader.Load(mapId);

        // Each map has five repair templates with the reactor repair in front. The airship's is
        // StopTavick, because its Reactor key holds the helicopter sabotage.
        Assert.Equal(5, map.SpecialTasks.Count);
        Assert.Equal(kind, map.SpecialTasks[0].TaskType);
        // Holds for the planet base too, although that map registers its ReactorSystemType under
        // Laboratory: the template's StartAt stays Reactor.
        Assert.Equal(SystemTypes.Reactor, map.SpecialTasks[0].StartAt);
    }

    [Fact]
    public void SpaceshipHoldsTheSystemTableOfItsType()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);

        Assert.Equal(MapType.Ship, map.Type);
        Assert.Equal("RiradShipStatus", map.ShipClass);
        Assert.Equal(
            [SystemTypes.Electrical, SystemTypes.MedBay, SystemTypes.Doors, SystemTypes.Comms, SystemTypes.Security, SystemTypes.Reactor, SystemTypes.LifeSupp, SystemTypes.Ventilation, SystemTypes.Sabotage],
            map.Systems.Select(s => s.Key));
        // Just two systems count down, the Reactor and LifeSupp, with 30 seconds each. The filter
        // leaves out systems whose duration is 0.
        Assert.Equal([30f, 30f], map.Systems.Where(s => s.Duration > 0).Select(s => s.Duration));
    }
}
