/*
 * Proves that the map validator notices damage, by breaking shipped map files one rule at a time.
 * A theory row names a breakage; the test parses the map file into a JSON tree, lets the breakage
 * edit that tree, turns it back into text, parses it as a map and searches the validator's faults
 * for the expected text. Spaceship breakages and those of other ship classes sit in separate
 * tables, the latter naming the file they apply to. The remaining facts check spawn points, fault
 * counts, the refusal to load and a lobby built in code. Helpers at the end find nodes in the
 * tree.
 */
using System.Text.Json.Nodes;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Tests.Game.Ship.Maps;

public sealed class MapValidatorTests
{
    /// <summary>
    /// Edits run on the JSON tree before it becomes a map, so a breakage can write what a file
    /// could hold. The key links an entry to its row in BrokenMaps, and some facts below look
    /// entries up by the same key, so renaming one means changing both sides.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonNode>> Breakages = new()
    {
        ["a door too many"] = map =>
        {
            var doors = map["Doors"]!.AsArray();
            // Starts at the present count and runs through id 32, so the list ends with 33 doors,
            // one above the limit of 32. Giving each copy its place as id keeps the rule that a
            // door's id is its place.
            for (var id = doors.Count; id <= 32; id++)
            {
                // A node that already has a parent cannot be added to a second place in a JSON
                // tree, hence the clone.
                var copy = doors[0]!.DeepClone();
                copy["Id"] = id;
                doors.Add(copy);
            }
        },
        ["a vent link to nowhere"] = map => Vent(map, 3)["Center"] = 99,
        ["a console outside its room"] = map => ConsoleOf(map, "SwipeCard")["Position"] = new JsonArray(25, 0),
        ["an engine outside its room"] = map => map["EffectAnchors"]![0]!["Position"] = new JsonArray(0, 0),
        ["an unreachable room"] = map =>
        {
            // Both walls are needed as a pair: they run from y = -1 to y = 1 at x = 9 and x = 24.
            // The expected result is that Admin, and no other room, is cut off from the spawn.
            map["Colliders"]!.AsArray().Add(Wall(9, -1, 9, 1));
            map["Colliders"]!.AsArray().Add(Wall(24, -1, 24, 1));
        },
        ["coordinates past 50"] = map => map["DummyLocations"]![0] = new JsonArray(-50.5, 0),
        ["a repeated room"] = map => map["Rooms"]!.AsArray().Add(Room(map, "Cafeteria").DeepClone()),
        ["a vent id past a byte"] = map =>
        {
            Vent(map, 11)["Id"] = 256;
            // Follows the renamed vent: vent 11 is now 256, so vent 10 must point its Left at 256.
            // Otherwise the link would lead to a missing vent and add a fault that has nothing to
            // do with the byte range.
            Vent(map, 10)["Left"] = 256;
        },
        ["a one-way vent link"] = map => Vent(map, 1).AsObject().Remove("Left"),
        ["repair templates out of order"] = map =>
        {
            var special = map["SpecialTasks"]!.AsArray();
            // Swaps entries 1 and 2. The clones are needed because a node still attached to the
            // array cannot be assigned to another index. Afterwards entry 1 holds the comms
            // repair, which is what the expected message reports.
            var lights = special[1]!.DeepClone();
            special[1] = special[2]!.DeepClone();
            special[2] = lights;
        },
        ["a system registered twice"] = map =>
            map["Systems"]!.AsArray().Insert(0, new JsonObject { ["Key"] = "Reactor", ["Kind"] = "ReactorSystemType", ["Duration"] = 45 }),
        ["reactor consoles numbered 0 and 2"] = map => ConsoleOf(map, "ResetReactor", id: 1)["ConsoleId"] = 2,
        ["more wiring steps than panels"] = map => Template(map, "CommonTasks", "FixWiring")["MaxStep"] = 8,
        ["a reactor sequence past its data"] = map => Template(map, "LongTasks", "StartReactor")["MaxStep"] = 6,
        ["engine consoles swapped"] = map =>
        {
            // Parks console 0 in Hallway as a marker. The next step gives the other console id 0
            // as well, and without different rooms the lookup by kind and id would match two
            // consoles and throw.
            ConsoleOf(map, "AlignEngineOutput", id: 0)["Room"] = "Hallway";
            ConsoleOf(map, "AlignEngineOutput", id: 1)["ConsoleId"] = 0;
            // Two consoles carry id 0 at this point, so the room picks the parked one, which
            // becomes console 1.
            ConsoleOf(map, "AlignEngineOutput", id: 0, room: "Hallway")["ConsoleId"] = 1;
            // Ends the swap by taking the parked console out of Hallway. The result is id 0 in
            // LowerEngine and id 1 in UpperEngine, the reverse of what the task names.
            ConsoleOf(map, "AlignEngineOutput", id: 1, room: "Hallway")["Room"] = "UpperEngine";
        },
        ["power for a room without a slider"] = map => Template(map, "NormalTasks", "DivertPowerNav")["TargetSystem"] = "Cafeteria",
        ["a data transfer without its download"] = map => Template(map, "NormalTasks", "UploadDataCafeteria")["StartAt"] = "Shields",
        ["an emergency button out of reach"] = map => map["SystemConsoles"]![0]!["UsableDistance"] = 1,
        ["a spawn ring inside the table"] = map => map["SpawnRadius"] = 1,
        ["a door out of its place"] = map => map["Doors"]![5]!["Id"] = 6,
        ["a NoSnow area of two corners"] = map =>
            map["NoSnowAreas"] = new JsonArray(new JsonArray(new JsonArray(0, 0), new JsonArray(1, 0))),
        ["a shower spray off the airship"] = map => map["EffectAnchors"]!.AsArray().Add(ShowerAnchor("Storage", 0.5, -15)),
        ["a one-way wall of a hallway"] = map => map["OneWayWalls"] = JsonNode.Parse("""[{ "Points": [[7, -1], [7, 1]], "Room": "Hallway" }]"""),
        ["a lit-only shape across a wall"] = map =>
            map["LitOnlyObjects"] = JsonNode.Parse("""[{ "Room": "Admin", "Outline": [[18, 0], [20, 0], [20, 1], [18, 1]] }]"""),
        ["fifteen dummy places"] = map =>
        {
            var places = map["DummyLocations"]!.AsArray();
            // Fills up to 15 places, one more than the 14 that free play can seat, however many
            // the file starts with.
            while (places.Count < 15)
            {
                places.Add(places[0]!.DeepClone());
            }
        },
        ["a laptop behind a wall"] = map => map["OptionsConsole"] = new JsonArray(-40, 40),
        ["a parking point on the map"] = map =>
        {
            // A spawn choice is put in place first, because the rule under test concerns the point
            // where the spawn chooser parks players.
            map["SpawnLocations"] = new JsonArray(new JsonObject { ["Name"] = "Cafeteria", ["Location"] = new JsonArray(0, 4) });
            // The added area spans x from -30 to -20 and y from 35 to 45, so it encloses the
            // parking point (-25, 40). It is called Hallway because that is the one room id
            // allowed to repeat; another id already on the map would also raise the repeated-room
            // fault.
            map["Rooms"]!.AsArray().Add(new JsonObject
            {
                ["Id"] = "Hallway",
                ["Area"] = new JsonArray(new JsonArray(-30, 35), new JsonArray(-20, 35), new JsonArray(-20, 45), new JsonArray(-30, 45)),
            });
        },
    };

    /// <summary>
    /// Pairs a breakage with text that at least one fault must contain. Some texts are only a part
    /// of the message and stop before its end. A name that is missing from Breakages makes the test
    /// throw at the lookup, while a breakage without a row here is not run by the theory.
    /// </summary>
    public static TheoryData<string, string> BrokenMaps() => new()
    {
        { "a door too many", "The map has 33 doors; the door systems track at most 32." },
        { "a vent link to nowhere", "Vent 3 links Center to vent 99, which does not exist." },
        { "a console outside its room", "SwipeCard console 0 in Admin at (25, 0) lies outside its room Admin." },
        { "an engine outside its room", "The Engine anchor in UpperEngine lies outside its room UpperEngine." },
        { "an unreachable room", "Room Admin cannot be reached by walking from the initial spawn." },
        { "coordinates past 50", "Dummy location 0 at (-50.5, 0) lies outside the range -50 to 50 that positions travel in." },
        { "a repeated room", "Room Cafeteria appears 2 times; only Hallway may repeat." },
        { "a vent id past a byte", "Vent 256 in Shields: a vent id travels as one byte, so it must be 0 to 255." },
        { "a one-way vent link", "Vent 0 links Right to vent 1, but vent 1 has no way back." },
        { "repair templates out of order", "SpecialTasks entry 1 must be the Electrical repair (ElectricTask of FixLights); found HudOverrideTask of FixComms." },
        { "a system registered twice", "System key Reactor is registered 2 times." },
        { "reactor consoles numbered 0 and 2", "The reactor needs ResetReactor consoles with ids 0, 1; the map has 0, 2." },
        { "a reactor sequence past its data", "The task \"StartReactor\" (StartReactor) has 6 steps; the reactor sequence holds at most 5 cells." },
        { "more wiring steps than panels", "The task \"FixWiring\" (FixWiring) needs 8 distinct consoles; the map has 7." },
        { "engine consoles swapped", "Engine alignment console 0 stands in LowerEngine; the task names UpperEngine for it." },
        { "power for a room without a slider", "The task \"DivertPowerNav\" (DivertPower) feeds Cafeteria; the power screen has sliders only for" },
        { "a data transfer without its download", "The task \"UploadDataCafeteria\" (UploadData) downloads in Shields, but no console there serves its step 0." },
        { "an emergency button out of reach", "The EmergencyButton console in Cafeteria at (0, 0) cannot be reached by walking from the initial spawn" },
        { "a spawn ring inside the table", "has no room for a player." },
        { "a door out of its place", "Door 6 of MedBay stands at place 5 of the door list; a door's id is its place." },
        { "a NoSnow area of two corners", "NoSnow area 0 has 2 corners; an area needs at least 3." },
        { "a shower spray off the airship", "A Shower anchor on a RiradShipStatus map; only the airship's ship runs a shower spray." },
        { "a one-way wall of a hallway", "The one-way wall of Hallway names Hallway, which is no single room of the map." },
        { "a lit-only shape across a wall", "The lit-only shape in Admin does not lie inside its room Admin." },
        { "fifteen dummy places", "The map has 15 dummy locations; free play seats at most 14 beside the player." },
        { "a laptop behind a wall", "The customisation laptop cannot be reached by walking from the initial spawn: no standing place within 1 of it." },
        { "a parking point on the map", "The spawn chooser parks players at (-25, 40), which lies inside room Hallway; it must be off the map." },
    };

    /// <summary>Breakages of the rules only the other ship classes use, each applied to the map file it breaks.</summary>
    private static readonly Dictionary<string, (string File, Action<JsonNode> Break)> ClassBreakages = new()
    {
        ["a table out of order"] = ("headquarters", map =>
        {
            // Exchanges table entries 3 and 4 through clones. Both systems remain registered, so
            // only their order is wrong: LifeSupp now stands at 3, where the ship class builds the
            // Reactor.
            var systems = map["Systems"]!.AsArray();
            var reactor = systems[3]!.DeepClone();
            systems[3] = systems[4]!.DeepClone();
            systems[4] = reactor;
        }),
        ["a wrong duration"] = ("planetbase", map => SystemEntry(map, "Laboratory")["Duration"] = 45),
        ["a ship class on another type"] = ("headquarters", map => map["Type"] = "Pb"),
        ["an unknown ship class"] = ("planetbase", map => map["ShipClass"] = "PolusShipStatus"),
        ["a helicopter without its consoles"] = ("airship", map =>
        {
            var consoles = map["Consoles"]!.AsArray();
            // Takes away both consoles, so the message says that the map has none rather than
            // listing the id that is left.
            foreach (var id in new[] { 0, 1 })
            {
                consoles.Remove(ConsoleOf(map, "StopTavick", id));
            }
        }),
        ["a helicopter repaired as a reactor"] = ("airship", map => map["SpecialTasks"]![0]!["TaskType"] = "ResetReactor"),
        ["a planet-base row point inside a wall"] = ("planetbase", map => map["MeetingSpawnCenter2"] = new JsonArray(9, -17.6)),
        ["a free-play point inside furniture"] = ("airship", map => map["Colliders"]!.AsArray().Add(Wall(-2, -0.86f, 1, -0.86f))),
        ["a sensor location used twice"] = ("headquarters", map => map["DoorSensors"]![1]!["Location"] = "North"),
        ["a sensor outside every room"] = ("headquarters", map =>
            map["DoorSensors"]![0]!["Area"] = new JsonArray(new JsonArray(40, 40), new JsonArray(42, 40), new JsonArray(42, 41), new JsonArray(40, 41))),
        ["sensors without a door log"] = ("headquarters", map =>
        {
            var consoles = map["SystemConsoles"]!.AsArray();
            // The lookup demands exactly one DoorLog console and throws otherwise. The sensors
            // themselves stay on the map, which is what makes the missing log a fault.
            consoles.Remove(consoles.Single(c => (string)c!["Kind"]! == "DoorLog"));
        }),
        ["a sensor door in the middle of a room"] = ("headquarters", map => map["SensorDoors"]![0]!["Position"] = new JsonArray(-4, 3)),
        ["a sensor door that never opens"] = ("headquarters", map => map["SensorDoors"]![1]!["OpenDuration"] = 0),
        ["a platform console on the wrong side"] = ("airship", map =>
        {
            // Exchanges the two consoles while the platform's own positions stay put. Each console
            // then stands at the far side, so the validator reports both, and the count test below
            // expects 2 faults for this breakage.
            var platform = map["Platform"]!;
            var left = platform["LeftConsole"]!.DeepClone();
            platform["LeftConsole"] = platform["RightConsole"]!.DeepClone();
            platform["RightConsole"] = left;
        }),
        ["a maze with a cell cut off"] = ("airship", map => map["ElectricalMaze"] = JsonNode.Parse("""
            {
              "Doors": [{"Position": [-30, -10]}, {"Position": [-30, -6]}, {"Position": [-20, -10]}, {"Position": [-20, -6]}],
              "Rooms": [{"Name": "A", "Doors": [0]}, {"Name": "B", "Doors": [0]}, {"Name": "C", "Doors": [1]}, {"Name": "D", "Doors": [1]}],
              "LeftExits": [2, 3]
            }
            """)),
        ["two shower sprays"] = ("airship", map => map["EffectAnchors"]!.AsArray().Add(ShowerAnchor("Showers", -20, -14))),
        ["a zone with multiplier 0"] = ("airship", map => map["LightAffectors"]![1]!["Multiplier"] = 0),
        ["a chamber without an inside control"] = ("headquarters", map =>
        {
            var controls = map["Decontaminations"]![0]!["Controls"]!.AsArray();
            // Removes a single control by its action and leaves the chamber's others alone, so the
            // fault can name the missing one.
            controls.Remove(controls.Single(c => (string)c!["Action"]! == "OpenLowerFromInside"));
        }),
        ["a sprayer outside its chamber"] = ("headquarters", map => map["Decontaminations"]![1]!["Sprayers"]![0] = new JsonArray(-17, 13.8)),
    };

    /// <summary>
    /// Expected texts for ClassBreakages, matched as parts of a fault. The numbers come from the
    /// edits: the free-play case, for example, lays a wall at y = -0.86, only 0.36 below the spawn
    /// point (-0.66, -0.5), and so a player no longer fits there.
    /// </summary>
    public static TheoryData<string, string> BrokenClassMaps() => new()
    {
        { "a table out of order", "System table entry 3 is the LifeSuppSystemType under LifeSupp; VizoShipStatus builds the ReactorSystemType under Reactor there." },
        { "a wrong duration", "The ReactorSystemType under Laboratory counts down 45 s; VazizShipStatus gives it 60 s." },
        { "a ship class on another type", "The ship class VizoShipStatus runs a Hq ship, but the map's Type is Pb." },
        { "an unknown ship class", "Ship class \"PolusShipStatus\" is none of RiradShipStatus, VizoShipStatus, VazizShipStatus, DuzezizStatus." },
        { "a helicopter without its consoles", "The helicopter sabotage needs StopTavick consoles with ids 0, 1; the map has none." },
        { "a helicopter repaired as a reactor", "SpecialTasks entry 0 must be the Reactor repair (ReactorTask of StopTavick); found ReactorTask of ResetReactor." },
        { "a planet-base row point inside a wall", "The meeting row 2 point of player 0 of 1 (9, -17.6) cannot be reached by walking from the initial spawn, or a player does not fit there." },
        { "a free-play point inside furniture", "The free-play spawn point (-0.66, -0.5) cannot be reached by walking from the initial spawn, or a player does not fit there." },
        { "a sensor location used twice", "Door sensor location North is used 2 times; the door log names each once." },
        { "a sensor outside every room", "The door sensor North's rectangle lies inside no room." },
        { "sensors without a door log", "The map has door sensors but no door-log console to read them." },
        { "a sensor door in the middle of a room", "The sensor door at (-4, 3) does not close a doorway: both its ends must meet a wall, with an opening between them." },
        { "a sensor door that never opens", "needs an open duration above 0 s." },
        { "a platform console on the wrong side", "The platform's left console at (22, 7.5) must stand closer than 2 to the platform's left position and no closer to the other side's." },
        { "a maze with a cell cut off", "Maze cell \"C\" cannot be reached from cell \"A\" even with every maze door open." },
        { "two shower sprays", "2 Shower anchors; the airship runs one shower spray." },
        { "a zone with multiplier 0", "Light zone 1 multiplies light by 0; it must be above 0." },
        { "a chamber without an inside control", "The decontamination chamber under Decontamination has no OpenLowerFromInside control." },
        { "a sprayer outside its chamber", "A sprayer of the decontamination chamber under Decontamination2 stands at (-17, 13.8), outside its area." },
    };

    [Theory]
    [MemberData(nameof(BrokenClassMaps))]
    public void BrokenMapOfAnotherShipClassFailsWithAMessageNamingTheFault(string breakage, string expected)
    {
        // The entry supplies the map file along with the edit, since these rules apply to ship
        // classes other than the spaceship's.
        var (file, breakIt) = ClassBreakages[breakage];
        // Reading the file anew for each case keeps one breakage from leaking into the next,
        // because the edits change the tree in place.
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf(file)))!;
        breakIt(node);

        // Parse turns the damaged text into a map without applying the validator's rules, so the
        // faults come from Validate. The breakage name stands in for a file name and would open
        // the message if parsing itself failed.
        var faults = MapValidator.Validate(ShipMapLoader.Parse(node.ToJsonString(), breakage));

        // One matching fault is enough, because a breakage may upset further rules. On failure the
        // message lists the faults that were found, which shows whether the wording changed or the
        // rule did not fire.
        Assert.True(faults.Any(f => f.Contains(expected, StringComparison.Ordinal)),
            $"expected a fault containing \"{expected}\"; got:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}");
    }

    /// <summary>
    /// Complements the text search above, which would let extra faults pass. The number is the
    /// exact count of faults: 2 for the platform, where the swap misplaces the left and the right
    /// console, and 1 for the others.
    /// </summary>
    [Theory]
    [InlineData("a sensor location used twice", 1)]
    [InlineData("a platform console on the wrong side", 2)]
    [InlineData("a chamber without an inside control", 1)]
    [InlineData("a sprayer outside its chamber", 1)]
    [InlineData("a zone with multiplier 0", 1)]
    public void ClassRuleBreakageBreaksOnlyThatRule(string breakage, int faultCount)
    {
        var (file, breakIt) = ClassBreakages[breakage];
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf(file)))!;
        breakIt(node);

        var faults = MapValidator.Validate(ShipMapLoader.Parse(node.ToJsonString(), breakage));

        Assert.Equal(faultCount, faults.Count);
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void BrokenMapFailsWithAMessageNamingTheFault(string breakage, string expected)
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        // Edits the tree in place, so it has to run before the tree is written out and parsed as a
        // map.
        Breakages[breakage](node);

        var map = ShipMapLoader.Parse(node.ToJsonString(), breakage);
        var faults = MapValidator.Validate(map);

        // Looks for the text among the faults instead of comparing the whole list, so side effects
        // of a breakage do not fail the test.
        Assert.True(faults.Any(f => f.Contains(expected, StringComparison.Ordinal)),
            $"expected a fault containing \"{expected}\"; got:{Environment.NewLine}{string.Join(Environment.NewLine, faults)}");
    }

    /// <summary>
    /// Fixes how meeting points are split over two rows. With 9 players, integer half gives players
    /// 0 to 3 the first row and players 4 to 8 the second.
    /// </summary>
    [Fact]
    public void PlanetBaseIsCheckedAtBothMeetingRowsSplitAtHalfTheCount()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.PlanetBaseId);
        var (m1, m2) = (map.MeetingSpawnCenter, map.MeetingSpawnCenter2);

        // The validator lists points for several player counts, and its texts end in the count, as
        // in "player 0 of 1". Filtering on the ending leaves the 9 points of a full 9-player
        // meeting, in the validator's order.
        var nine = MapValidator.SpawnPoints(map).Where(p => p.What.StartsWith("The meeting", StringComparison.Ordinal) && p.What.EndsWith(" of 9", StringComparison.Ordinal)).ToList();

        // Neighbours stand 0.6 apart and each row counts from its own centre. The first row's
        // offsets are therefore 0, 0.6, 1.2 and 1.8, and the second row's run from 0 to 2.4.
        MapPoint[] expected = [.. Enumerable.Range(0, 4).Select(i => m1 + new MapPoint(0.6f * i, 0)), .. Enumerable.Range(0, 5).Select(i => m2 + new MapPoint(0.6f * i, 0))];
        // Positions are compared as printed text, so a float difference that the text does not
        // show cannot fail the test.
        Assert.Equal(expected.Select(p => p.ToString()), nine.Select(p => p.Position.ToString()));
        // Index 4 is the first point after the split. The player number runs on across the rows
        // instead of starting again at 0.
        Assert.Equal("The meeting row 2 point of player 4 of 9", nine[4].What);
    }

    [Fact]
    public void AirshipIsCheckedAtItsInitialAndFreePlayPointsOnly()
    {
        var map = ShipMapLoader.Load(ShipMapLoader.AirshipId);

        // Comparing the whole list means that a meeting point, or a change in the order, would
        // fail here. The second point is the free-play spawn that the furniture breakage above
        // blocks with a wall.
        Assert.Equal([map.InitialSpawnCenter, new MapPoint(-0.66f, -0.5f)], MapValidator.SpawnPoints(map).Select(p => p.Position));
    }

    /// <summary>
    /// Requires the complete fault list to be one entry. If objects inside the sealed room were
    /// reported too, the cause would be buried under its consequences.
    /// </summary>
    [Fact]
    public void UnreachableRoomIsReportedOnceRatherThanOncePerObjectInIt()
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        Breakages["an unreachable room"](node);

        var faults = MapValidator.Validate(ShipMapLoader.Parse(node.ToJsonString(), "walled"));

        Assert.Equal(["Room Admin cannot be reached by walking from the initial spawn."], faults);
    }

    /// <summary>
    /// Two edits must give three faults. Redirecting Center of vent 3 to 99 leaves a link to
    /// nowhere, and it also takes away the way back for Right of vent 4. The repeated Cafeteria is
    /// the third.
    /// </summary>
    [Fact]
    public void LoadRefusesAnInvalidMapWithEveryFault()
    {
        var node = JsonNode.Parse(File.ReadAllText(ShipMapLoader.PathOf("spaceship")))!;
        Breakages["a vent link to nowhere"](node);
        Breakages["a repeated room"](node);
        var map = ShipMapLoader.Parse(node.ToJsonString(), "twice broken");

        // Parsing has already succeeded, so the exception can only come from the validation step.
        // It gathers the faults into one message behind the given name and their number.
        var e = Assert.Throws<MapLoadException>(() => ShipMapLoader.ThrowIfInvalid(map, "twice broken"));

        Assert.StartsWith("twice broken: 3 fault(s): ", e.Message);
        Assert.Contains("Vent 3 links Center to vent 99, which does not exist.", e.Message);
        Assert.Contains("Vent 4 links Right to vent 3, but vent 3 has no way back.", e.Message);
        Assert.Contains("Room Cafeteria appears 2 times", e.Message);
    }

    [Fact]
    public void LobbySeatBehindAWallIsUnreachable()
    {
        // Two separate squares of wall: the first reaches from -4 to 4 around the spawn, the
        // second covers x from 8 to 12. Seat 0 at x = -2 lies with the spawn, while seat 1 at x =
        // 10 is shut inside the other square. Only seat 1 may be reported, and its y of 0.3636 is
        // printed as 0.364.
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
    /// Takes half the side length, not the full side. Square(10, 0, 2) yields (8, -2), (12, -2),
    /// (12, 2) and (8, 2), in order around the outline.
    /// </summary>
    private static MapPoint[] Square(float cx, float cy, float half) =>
        [new(cx - half, cy - half), new(cx + half, cy - half), new(cx + half, cy + half), new(cx - half, cy + half)];

    /// <summary>
    /// Single throws when the key is missing or registered twice, so a changed map file stops the
    /// test instead of letting a breakage edit the wrong entry.
    /// </summary>
    private static JsonNode SystemEntry(JsonNode map, string key) => map["Systems"]!.AsArray().Single(s => (string)s!["Key"]! == key)!;

    /// <summary>
    /// Matches the id the tree holds at the time of the call, so after an edit to Id a vent is
    /// found only under its new number.
    /// </summary>
    private static JsonNode Vent(JsonNode map, int id) => map["Vents"]!.AsArray().Single(v => (int)v!["Id"]! == id)!;

    /// <summary>
    /// Takes the first match because a room id such as Hallway may occur more than once in a valid
    /// map.
    /// </summary>
    private static JsonNode Room(JsonNode map, string id) => map["Rooms"]!.AsArray().First(r => (string)r!["Id"]! == id)!;

    /// <summary>
    /// The pool is the JSON property that holds the list, such as "LongTasks". The name must be
    /// unique within that pool, or the lookup throws.
    /// </summary>
    private static JsonNode Template(JsonNode map, string pool, string name) =>
        map[pool]!.AsArray().Single(t => (string)t!["Name"]! == name)!;

    /// <summary>
    /// Matches a console that lists the kind among its TaskTypes, skipping those without such an
    /// array. An absent ConsoleId counts as 0, the same as the default argument. When two consoles
    /// share kind and id, the room has to be given, because Single throws on a second match.
    /// </summary>
    private static JsonNode ConsoleOf(JsonNode map, string kind, int id = 0, string? room = null) =>
        map["Consoles"]!.AsArray().Single(c =>
            c!["TaskTypes"] is JsonArray kinds && kinds.Any(k => (string)k! == kind) && ((int?)c["ConsoleId"] ?? 0) == id
            && (room is null || (string)c["Room"]! == room))!;

    private static JsonObject ShowerAnchor(string room, double x, double y) =>
        new() { ["Kind"] = "Shower", ["Room"] = room, ["Position"] = new JsonArray(x, y) };

    /// <summary>
    /// Builds an open line between two points rather than a closed outline. The object is new and
    /// has no parent, so it can be added straight to a Colliders array.
    /// </summary>
    private static JsonObject Wall(float x0, float y0, float x1, float y1) => new()
    {
        ["Layer"] = "Ship",
        ["Closed"] = false,
        ["Points"] = new JsonArray(new JsonArray(x0, y0), new JsonArray(x1, y1)),
    };
}
