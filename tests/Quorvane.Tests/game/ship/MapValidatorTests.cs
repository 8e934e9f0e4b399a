/*
 * Tests the map validator by damaging a good map and looking for the right complaint. Breakages
 * holds named edits to the JSON of the spaceship map, and BrokenMaps pairs each name with text
 * that the fault must contain. A test parses a fresh copy of the file, applies an edit, turns the
 * result into map data with ShipMapLoader.Parse and hands that to MapValidator.Validate. Parse
 * does not reject these faults itself, which is what lets the validator see them. The helpers at
 * the end find or build JSON nodes.
 */
using System.Text.Json.Nodes;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Tests.Game.Ship;

public sealed class MapValidatorTests
{
    /// <summary>
    /// Each edit changes the node in place, so it needs a newly parsed map. The names are also the
    /// keys in BrokenMaps, and a name missing here makes its test fail on lookup.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> Breakages = new()
    {
        ["a door too many"] = map =>
        {
            var doors = map["Doors"]!.AsArray();
            // Copies are added up to and including id 32, which makes 33 doors. Each id equals its
            // place in the list, so the copies do not also break the rule on door order.
            for (var id = doors.Count; id <= 32; id++)
            {
                var copy = doors[0]!.DeepClone();
                copy["Id"] = id;
                doors.Add(copy);
            }
        },
        ["a vent link to nowhere"] = map => Vent(map, 3)["Center"] = 99,
        ["a console outside its room"] = map => ConsoleOf(map, "SwipeCard")["Position"] = new JsonArray(25, 0),
        ["an unreachable room"] = map =>
        {
            // Admin can be entered from both sides, so it takes the two walls together, at x = 9
            // and x = 24, to cut it off.
            map["Colliders"]!.AsArray().Add(Wall(9, -1, 9, 1));
            map["Colliders"]!.AsArray().Add(Wall(24, -1, 24, 1));
        },
        ["coordinates past 50"] = map => map["DummyLocations"]![0] = new JsonArray(-50.5, 0),
        ["a repeated room"] = map => map["Rooms"]!.AsArray().Add(Room(map, "Cafeteria").DeepClone()),
        ["a vent id past a byte"] = map =>
        {
            Vent(map, 11)["Id"] = 256;
            // The link from vent 10 follows the new id; otherwise vent 10 would also point to a
            // vent that no longer exists.
            Vent(map, 10)["Left"] = 256;
        },
        ["a one-way vent link"] = map => Vent(map, 1).AsObject().Remove("Left"),
        ["repair templates out of order"] = map =>
        {
            var special = map["SpecialTasks"]!.AsArray();
            // A JsonNode can have only one parent, so the entries are cloned before they change
            // places; assigning a node that is still in the array would throw.
            var lights = special[1]!.DeepClone();
            special[1] = special[2]!.DeepClone();
            special[2] = lights;
        },
        ["a system registered twice"] = map =>
            map["Systems"]!.AsArray().Insert(0, new JsonObject { ["Key"] = "Reactor", ["Kind"] = "ReactorSystemType", ["Duration"] = 45 }),
        ["reactor consoles numbered 0 and 2"] = map => ConsoleOf(map, "ResetReactor", id: 1)["ConsoleId"] = 2,
        ["more wiring steps than panels"] = map => Template(map, "CommonTasks", "FixWiring")["MaxStep"] = 8,
        ["engine consoles swapped"] = map =>
        {
            // Swaps the ids of the two consoles. Hallway serves as a temporary mark: after the
            // second line both consoles have id 0, and only the room tells them apart. At the end
            // console 0 is in LowerEngine and console 1 in UpperEngine, each the reverse of what
            // the task names.
            ConsoleOf(map, "AlignEngineOutput", id: 0)["Room"] = "Hallway";
            ConsoleOf(map, "AlignEngineOutput", id: 1)["ConsoleId"] = 0;
            ConsoleOf(map, "AlignEngineOutput", id: 0, room: "Hallway")["ConsoleId"] = 1;
            ConsoleOf(map, "AlignEngineOutput", id: 1, room: "Hallway")["Room"] = "UpperEngine";
        },
        ["power for a room without a slider"] = map => Template(map, "NormalTasks", "DivertPowerNav")["TargetSystem"] = "Cafeteria",
        ["a data transfer without its download"] = map => Template(map, "NormalTasks", "UploadDataCafeteria")["StartAt"] = "Shields",
        ["an emergency button out of reach"] = map => map["SystemConsoles"]![0]!["UsableDistance"] = 1,
        ["a spawn ring inside the table"] = map => map["SpawnRadius"] = 1,
        ["a door out of its place"] = map => map["Doors"]![5]!["Id"] = 6,
        ["a parking point on the map"] = map =>
        {
            // With this spawn location the chooser's parking point is (-25, 40), the centre of the
            // added square. The room is called Hallway because that is the one id allowed to
            // repeat, so no fault for a repeated room appears.
            map["SpawnLocations"] = new JsonArray(new JsonObject { ["Name"] = "Cafeteria", ["Location"] = new JsonArray(0, 4) });
            map["Rooms"]!.AsArray().Add(new JsonObject
            {
                ["Id"] = "Hallway",
                ["Area"] = new JsonArray(new JsonArray(-30, 35), new JsonArray(-20, 35), new JsonArray(-20, 45), new JsonArray(-30, 45)),
            });
        },
    };

    /// <summary>
    /// The expected text is only a part of the fault, so some entries stop before details such as
    /// the list of sliders.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps() => new()
    {
        { "a door too many", "The map has 33 doors; the door systems track at most 32." },
        { "a vent link to nowhere", "Vent 3 links Center to vent 99, which does not exist." },
        { "a console outside its room", "SwipeCard console 0 in Admin at (25, 0) lies outside its room Admin." },
        { "an unreachable room", "Room Admin cannot be reached by walking from the initial spawn." },
        { "coordinates past 50", "Dummy location 0 at (-50.5, 0) lies outside the range -50 to 50 that positions travel in." },
        { "a repeated room", "Room Cafeteria appears 2 times; only Hallway may repeat." },
        { "a vent id past a byte", "Vent 256 in Shields: a vent id travels as one byte, so it must be 0 to 255." },
        { "a one-way vent link", "Vent 0 links Right to vent 1, but vent 1 has no way back." },
        { "repair templates out of order", "SpecialTasks entry 1 must be the Electrical repair (ElectricTask of FixLights); found HudOverrideTask of FixComms." },
        { "a system registered twice", "System key Reactor is registered 2 times." },
        { "reactor consoles numbered 0 and 2", "The reactor needs ResetReactor consoles with ids 0, 1; the map has 0, 2." },
        { "more wiring steps than panels", "The task \"FixWiring\" (FixWiring) needs 8 distinct consoles; the map has 7." },
        { "engine consoles swapped", "Engine alignment console 0 stands in LowerEngine; the task names UpperEngine for it." },
        { "power for a room without a slider", "The task \"DivertPowerNav\" (DivertPower) feeds Cafeteria; the power screen has sliders only for" },
        { "a data transfer without its download", "The task \"UploadDataCafeteria\" (UploadData) downloads in Shields, but no console there serves its step 0." },
        { "an emergency button out of reach", "The EmergencyButton console in Cafeteria at (0, 0) cannot be reached by walking from the initial spawn" },
        { "a spawn ring inside the table", "has no room for a player." },
        { "a door out of its place", "Door 6 of MedBay stands at place 5 of the door list; a door's id is its place." },
        { "a parking point on the map", "The spawn chooser parks players at (-25, 40), which lies inside room Hallway; it must be off the map." },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void BrokenMapFailsWithAMessageNamingTheFault(string breakage, string expected)
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        Breakages[breakage](node);

        var map = ShipMapLoader.Parse(node.ToJsonString(), breakage);
        // Validate returns its faults as a list rather than throwing, and one edit may cause
        // several, so the test asks only that one of them contains the expected text.
        var faults = MapValidator.Validate(map);

        Assert.True(faults.Any(f => f.Contains(expected, StringComparison.Ordinal)),
            $"expected a fault containing \"{expected}\"; got:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}");
    }

    [Fact]
    public void UnreachableRoomIsReportedOnceRatherThanOncePerObjectInIt()
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        Breakages["an unreachable room"](node);

        var faults = MapValidator.Validate(ShipMapLoader.Parse(node.ToJsonString(), "walled"));

        // Comparing the whole list proves that consoles and other objects inside the closed room
        // add no faults of their own.
        Assert.Equal(["Room Admin cannot be reached by walking from the initial spawn."], faults);
    }

    [Fact]
    public void LoadRefusesAnInvalidMapWithEveryFault()
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        Breakages["a vent link to nowhere"](node);
        Breakages["a repeated room"](node);
        var map = ShipMapLoader.Parse(node.ToJsonString(), "twice broken");

        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.ThrowIfInvalid(map, "twice broken"));

        // Two edits give three faults: moving vent 3's Center link to 99 also removes the way back
        // for vent 4, which links Right to vent 3.
        Assert.StartsWith("twice broken: 3 fault(s): ", e.Message);
        Assert.Contains("Vent 3 links Center to vent 99, which does not exist.", e.Message);
        Assert.Contains("Vent 4 links Right to vent 3, but vent 3 has no way back.", e.Message);
        Assert.Contains("Room Cafeteria appears 2 times", e.Message);
    }

    /// <summary>
    /// Seat 0 lies in the square from -4 to 4 around the spawn. Seat 1 lies in a separate walled
    /// square, from 8 to 12 across, so no walk from the spawn reaches it. Seats are numbered from
    /// 0, and the message rounds 0.3636 to 0.364.
    /// </summary>
    [Fact]
    public void LobbySeatBehindAWallIsUnreachable()
    {
        var lobby = new ShipMapData
        {
            Name = "Lobby",
            ShipClass = "LobbyBehaviour",
            InitialSpawnCenter = new MapPoint(0, 0),
            Rooms = [new RoomData { Id = SystemTypes.Dropship, Area = Square(0, 0, 4) }],
            Colliders =
            [
                new ColliderData { Layer = ColliderLayer.Ship, Points = Square(0, 0, 4) },
                new ColliderData { Layer = ColliderLayer.Ship, Points = Square(10, 0, 2) },
            ],
            LobbySeats = [new MapPoint(-2, 0.3636f), new MapPoint(10, 0.3636f)],
        };

        Assert.Equal(["Lobby seat 1 (10, 0.364) cannot be reached by walking from the initial spawn, or a player does not fit there."],
            MapValidator.Validate(lobby));
    }

    /// <summary>
    /// Gives the corners in order around the square, starting at the lower left, so that
    /// neighbouring points form its sides; half is half the side length.
    /// </summary>
    private static MapPoint[] Square(float cx, float cy, float half) =>
        [new(cx - half, cy - half), new(cx + half, cy - half), new(cx + half, cy + half), new(cx - half, cy + half)];

    private static JsonNode Vent(JsonNode map, int id) => map["Vents"]!.AsArray().Single(v => (int)v!["Id"]! == id)!;

    /// <summary>
    /// Takes the first match, because a room id such as Hallway may occur more than once. The other
    /// lookups use Single and throw when the match is missing or ambiguous.
    /// </summary>
    private static JsonNode Room(JsonNode map, string id) => map["Rooms"]!.AsArray().First(r => (string)r!["Id"]! == id)!;

    private static JsonNode Template(JsonNode map, string pool, string name) =>
        map[pool]!.AsArray().Single(t => (string)t!["Name"]! == name)!;

    /// <summary>
    /// A console without a ConsoleId counts as 0, and one without TaskTypes is skipped. Pass a room
    /// when two consoles share both kind and id, or Single throws.
    /// </summary>
    private static JsonNode ConsoleOf(JsonNode map, string kind, int id = 0, string? room = null) =>
        map["Consoles"]!.AsArray().Single(c =>
            c!["TaskTypes"] is JsonArray kinds && kinds.Any(k => (string)k! == kind) && ((int?)c["ConsoleId"] ?? 0) == id
            && (room is null || (string)c["Room"]! == room))!;

    /// <summary>
    /// Closed is false, so the two points form a single line rather than a shape that returns to
    /// its start.
    /// </summary>
    private static JsonObject Wall(float x0, float y0, float x1, float y1) => new()
    {
        ["Layer"] = "Ship",
        ["Closed"] = false,
        ["Points"] = new JsonArray(new JsonArray(x0, y0), new JsonArray(x1, y1)),
    };
}
