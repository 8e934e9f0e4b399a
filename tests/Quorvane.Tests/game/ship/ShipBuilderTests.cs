/*
 * Builds ships from map data in a test world and compares the resulting rooms, consoles, vents,
 * doors, cameras and colliders with that data. Tests get their ship from Build, which also runs
 * one frame so that the map objects start; the tests of a missing map and of snow shelters call
 * ShipBuilder directly. The unmirrored spaceship in _map supplies the expected values. xUnit makes
 * a new instance for each test, so the log, world and map start afresh, and Dispose takes the
 * world down before the log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Engine.Testing;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipBuilderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the log is already capturing when the world is
    /// created. Dispose goes the other way round.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly TestWorld _world = new();
    private readonly ShipMapData _map = ShipMapLoader.Load(ShipMapLoader.SpaceshipId);

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void TheShipTakesTheMapsValues()
    {
        var ship = Build();

        Assert.Equal((_map.Name, _map.MapId), (ship.Map!.Name, ship.Map.MapId));
        Assert.Equal(MapType.Ship, ship.Type);
        Assert.Equal(1f, ship.HorizontalScaleSign);
        Assert.Equal(ShipBuilder.ToColor(_map.CameraColor), ship.CameraColor);
        Assert.Equal((_map.MaxLightRadius, _map.MinLightRadius, _map.MapScale, _map.SpawnRadius), (ship.MaxLightRadius, ship.MinLightRadius, ship.MapScale, ship.SpawnRadius));
        Assert.Equal(_map.DummyLocations.Select(ShipBuilder.ToVector), ship.DummyLocations);
        Assert.Equal(_map.SystemNames, ship.SystemNames);
        Assert.Equal(_map.SpecialTasks.Select(t => t.Name), ship.SpecialTasks.Select(t => t.Data.Name));
        // The built ship also becomes the global instance, which the tests of a destroyed ship and
        // of a missing map expect to be null.
        Assert.Same(ship, ShipStatus.Instance);
    }

    [Fact]
    public void TemplatesAreNumberedAcrossThePoolsAndFoundById()
    {
        var ship = Build();
        // The pools are joined in the order common, long, normal, which is the order the indexes
        // must follow.
        var all = ship.CommonTasks.Concat(ship.LongTasks).Concat(ship.NormalTasks).ToList();

        Assert.Equal(Enumerable.Range(0, all.Count), all.Select(t => t.Index));
        Assert.Equal(_map.DealableTasks().Select(t => t.Name), all.Select(t => t.Data.Name));
        // Numbering does not restart per pool: with two common tasks they would hold 0 and 1, and
        // the first long task would be 2, the number of common tasks.
        Assert.Same(ship.LongTasks[0], ship.GetTaskById((byte)ship.CommonTasks.Count));
        Assert.Same(all[^1], ship.GetTaskById((byte)(all.Count - 1)));
        // An id one past the last template gives null instead of throwing.
        Assert.Null(ship.GetTaskById((byte)all.Count));
    }

    [Fact]
    public void RoomsAreCollectedWithTheirClassesAndTriggerAreas()
    {
        var ship = Build();

        Assert.Equal(_map.Rooms.Count, ship.AllRooms.Length);
        // FastRooms is keyed by room id. Hallways share one id, so they are left out here, though
        // they still count in AllRooms.
        Assert.Equal(_map.Rooms.Where(r => r.Id != SystemTypes.Hallway).Select(r => r.Id).Order(), ship.FastRooms.Keys.Order());
        Assert.IsType<ReactorShipRoom>(ship.FastRooms[SystemTypes.Reactor]);
        Assert.IsType<RiradShipRoom>(ship.FastRooms[SystemTypes.Cafeteria]);
        Assert.All(ship.AllRooms.Where(r => r.RoomId == SystemTypes.Hallway), r => Assert.IsType<PlainShipRoom>(r));
        // The pattern also fails on a null collider, so a room without an area cannot slip
        // through.
        Assert.All(ship.AllRooms, r => Assert.True(r.RoomArea?.Collider is { IsTrigger: true, Layer: Layers.Ship }));

        var found = new Collider2D[8];
        // OverlapPoint fills the buffer and returns how many entries it wrote; the rest stay null,
        // hence the Take(count) below.
        var count = Physics2D.OverlapPoint(new Vector2(-5f, -5f), found, new QueryFilter(Layers.MaskOf(Layers.Ship)));
        Assert.Contains(found.Take(count), c => ReferenceEquals(c, ship.FastRooms[SystemTypes.Cafeteria].RoomArea!.Collider));
        // A room joins the step watchers when it has a priority other than 0 or a class other than
        // the plain one. A plain hallway with priority 0 stays out.
        Assert.Equal(_map.Rooms.Count(r => r.Priority != 0 || r.Class != RoomClass.PlainShipRoom), ship.AllStepWatchers.Length);
        // Watchers are kept with the highest priority first.
        Assert.Equal(ship.AllStepWatchers.Select(w => w.Priority).OrderDescending(), ship.AllStepWatchers.Select(w => w.Priority));
    }

    [Fact]
    public void WallsAndFurnitureAreStaticCollidersOnTheirLayers()
    {
        Build();
        // Room areas are triggers on this same layer, so they have to be excluded or the ray could
        // report a room instead of a wall.
        var walls = new QueryFilter(Layers.MaskOf(Layers.Ship), IncludeTriggers: false);

        // From the middle of the Cafeteria straight up, the first solid thing on the hull layer is a wall.
        Assert.True(Physics2D.Raycast(new Vector2(0f, 3f), Vector2.UnitY, 40f, walls, out var hit));
        Assert.Equal(Layers.Ship, hit.Collider.Layer);

        var furniture = _map.Colliders.First(c => c.Layer == ColliderLayer.Objects);
        // The mean of the corners serves as a point inside the furniture. That holds for convex
        // outlines, so the first collider of each kind in the map has to be shaped that way.
        var centre = furniture.Points.Aggregate(Vector2.Zero, (sum, p) => sum + ShipBuilder.ToVector(p)) / furniture.Points.Count;
        var found = new Collider2D[4];
        // Exactly one hit is required, so a second collider overlapping this point on the layer
        // would fail the test too.
        Assert.Equal(1, Physics2D.OverlapPoint(centre, found, new QueryFilter(Layers.MaskOf(Layers.Objects))));
        var low = _map.Colliders.First(c => c.Layer == ColliderLayer.ShortObjects);
        var lowCentre = low.Points.Aggregate(Vector2.Zero, (sum, p) => sum + ShipBuilder.ToVector(p)) / low.Points.Count;
        Assert.Equal(1, Physics2D.OverlapPoint(lowCentre, found, new QueryFilter(Layers.MaskOf(Layers.ShortObjects))));
    }

    [Fact]
    public void ConsolesCarryTheirDataAndAnImage()
    {
        var ship = Build();

        Assert.Equal(_map.Consoles.Count, ship.AllConsoles.Length);
        // Consoles are paired by position in the list, so the builder has to keep the order of the
        // map data.
        for (var i = 0; i < _map.Consoles.Count; i++)
        {
            var data = _map.Consoles[i];
            var console = ship.AllConsoles[i];
            Assert.Equal((data.ConsoleId, data.Room, data.UsableDistance, data.AllowImpostor, data.GhostsIgnored), (console.ConsoleId, console.Room, console.UsableDistance, console.AllowImpostor, console.GhostsIgnored));
            Assert.Equal(data.TaskTypes, console.TaskTypes);
            Assert.Equal(data.ValidTasks.Select(s => (s.TaskType, s.MinStep, s.MaxStep)), console.ValidTasks.Select(s => (s.TaskType, s.MinStep, s.MaxStep)));
            Assert.Equal(new Vector2(data.Position.X, data.Position.Y), console.Position2D);
        }

        // Vent cleaning consoles are exempt from the rule that a console has an image.
        Assert.All(ship.AllConsoles.Where(c => c.Class != ConsoleClass.VentCleaningConsole), c => Assert.NotNull(c.Image));
        var objects = Objects(ship);

        // Outside free play the free-play consoles take themselves away when they start.
        Assert.Equal(_map.SystemConsoles.Where(c => !c.FreeplayOnly).Select(c => c.Kind), objects.OfType<SystemConsole>().Select(c => c.Kind));
        Assert.Single(objects.OfType<MapConsole>());
    }

    [Fact]
    public void VentsLinkToTheVentObjectsTheirDataNames()
    {
        var ship = Build();
        // ToDictionary throws on a repeated key, so this line also requires vent ids to be unique.
        var byId = ship.AllVents.ToDictionary(v => v.Id);

        Assert.Equal(_map.Vents.Count, ship.AllVents.Length);
        foreach (var data in _map.Vents)
        {
            var vent = byId[data.Id];
            // The data names neighbours by id while the vent holds the object itself. Without an
            // id the link must be null, and an id that no vent has fails in the lookup.
            Assert.Same(data.Left is { } l ? byId[l] : null, vent.Left);
            Assert.Same(data.Right is { } r ? byId[r] : null, vent.Right);
            Assert.Same(data.Center is { } c ? byId[c] : null, vent.Center);
            Assert.Equal((data.SpreadAmount, data.SpreadShift), (vent.SpreadAmount, vent.SpreadShift));
            Assert.Equal(ShipBuilder.ToVector(data.Offset), vent.Offset);
        }
    }

    [Fact]
    public void DoorsFollowTheDoorListWithCollidersOpenAtFirst()
    {
        var ship = Build();

        Assert.Equal(_map.Doors.Select(d => (d.Id, d.Room)), ship.AllDoors.Select(d => (d.Id, d.Room)));
        // An open door has its collider switched off, so it blocks nothing.
        Assert.All(ship.AllDoors, d => Assert.False(d.Collider!.Collider!.IsActive));

        var door = ship.AllDoors[0];
        // Closing the door must switch the collider on again, and the overlap query at the door's
        // place proves that physics sees it.
        door.SetDoorway(open: false);
        var found = new Collider2D[4];
        var count = Physics2D.OverlapPoint(ShipBuilder.ToVector(_map.Doors[0].Position), found, new QueryFilter(Layers.MaskOf(Layers.Ship), IncludeTriggers: false));
        Assert.Contains(found.Take(count), c => ReferenceEquals(c, door.Collider!.Collider));
    }

    [Fact]
    public void CamerasAndTheScannerPadAreBuiltAndRoomsKnowTheirCamera()
    {
        var ship = Build();

        Assert.Equal(_map.Cameras.Select(c => c.CamName), ship.AllCameras.Select(c => c.CamName));
        Assert.NotNull(ship.MedScanner);
        Assert.Equal(ShipBuilder.ToVector(_map.MedScanner!.Position), new Vector2(ship.MedScanner.Transform.Position.X, ship.MedScanner.Transform.Position.Y));
        // In the map's room order: corridors share an id, so a room cannot be looked up by it.
        Assert.Equal(
            _map.Rooms.Where(r => r.Camera != null).Select(r => (r.Id, r.Camera)),
            ship.AllRooms.Where(r => r.SurvCamera != null).Select(r => (r.RoomId, (string?)r.SurvCamera!.CamName)));
    }

    [Fact]
    public void EverythingOfTheMapIsDrawnBehindThePlayers()
    {
        var ship = Build();
        var renderers = ship.GetComponentsInChildren<Renderer>();

        // More renderers than rooms and colliders together means that other objects, such as
        // consoles or vents, are drawn as well.
        Assert.True(renderers.Count > _map.Rooms.Count + _map.Colliders.Count);
        // A larger z lies further back, and 0.5 is the nearest that a part of the map may come.
        Assert.All(renderers, r => Assert.True(r.Transform.Position.Z >= 0.5f, $"{r.GameObject.Name} at z {r.Transform.Position.Z}"));
        // The first shape of a room's renderer has to be its floor, so adding a shape before it
        // would break this lookup.
        var floors = ship.AllRooms.Select(r => r.GetComponent<ShapeRenderer>()!.Shapes[0].Color).ToList();
        Assert.Contains(ShipArt.RoomFloor, floors);
        Assert.Contains(ShipArt.CorridorFloor, floors);
    }

    [Fact]
    public void TheMirroredMapReadsANegativeScaleSignAndMirroredPlaces()
    {
        var ship = Build(ShipMapLoader.MirroredSpaceshipId);

        Assert.Equal(-1f, ship.HorizontalScaleSign);
        // The mirrored map places its objects at negated x: a console at x = 2 would stand at -2.
        // The ship's own transform keeps scale 1, since a negative scale on top would flip the
        // places back.
        Assert.Equal(-_map.Consoles[0].Position.X, ship.AllConsoles[0].Position2D.X);
        Assert.Equal(1f, ship.Transform.LocalScale.X);
    }

    /// <summary>
    /// The ids come from the loader, so a map added there is built by the theory below without a
    /// change here.
    /// </summary>
    public static TheoryData<byte> MapIds => [.. ShipMapLoader.MapIds];

    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryShippedMapBuildsItsShipWithEveryObject(byte mapId)
    {
        var map = ShipMapLoader.Load(mapId);
        var ship = Build(mapId);

        Assert.Equal(map.Type, ship.Type);
        Assert.Equal(map.Rooms.Count, ship.AllRooms.Length);
        Assert.Equal(map.Consoles.Count, ship.AllConsoles.Length);
        Assert.Equal(map.Vents.Count, ship.AllVents.Length);
        Assert.Equal(map.Doors.Count, ship.AllDoors.Count);
        Assert.Equal(map.Cameras.Count, ship.AllCameras.Length);
        // The three pools together must hold each dealable task of the map, with none lost or
        // dealt into two pools.
        Assert.Equal(map.DealableTasks().Count(), ship.CommonTasks.Count + ship.LongTasks.Count + ship.NormalTasks.Count);
        Assert.Equal(map.Mirrored ? -1f : 1f, ship.HorizontalScaleSign);
    }

    [Fact]
    public void AMapIdWithoutAFileLogsTheLoadersErrorAndMakesNoShip()
    {
        _log.Expect(LogLevel.Error, "There is no map file for map id 9");
        // The loader throws for this id, but Build turns that into a logged error and still
        // returns an object, only without a ShipStatus.
        var built = ShipBuilder.Build(9, 11);

        Assert.Null(built.GetComponent<ShipStatus>());
        Assert.Null(ShipStatus.Instance);
        _log.AssertLogged(LogLevel.Error, "ShipBuilder: There is no map file for map id 9");
    }

    [Fact]
    public void DestroyingTheShipTakesItsCollidersOutOfThePhysics()
    {
        var ship = Build();
        var physics = PhysicsWorld.Of(_world.World);
        // Bodies must exist beforehand, or the count of zero at the end would prove nothing.
        Assert.True(physics.BodyCount > 0);

        EngineObject.Destroy(ship.GameObject);
        // The frame between the destruction and the checks leaves room for clean-up that happens
        // during a step.
        _world.World.Step(1.0 / 30.0);

        Assert.Equal(0, physics.BodyCount);
        Assert.Null(ShipStatus.Instance);
    }

    private static List<Component> Objects(ShipStatus ship) => ship.GetComponentsInChildren<Component>();

    // One frame lets every map object start, as in a running scene.
    [Fact]
    public void TheSheltersOfAMapBecomeNoSnowTriggersOnTheShipLayer()
    {
        MapPoint[] shelter = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        // The with expression makes a changed copy, so _map itself keeps its values. The map is
        // passed directly because the Build helper accepts only an id.
        var root = ShipBuilder.Build(_map with { Snow = true, NoSnowAreas = [shelter] }, 2);
        _world.World.Step(1.0 / 30.0);

        // Single demands one tagged collider for the one shelter; none or two would throw.
        var area = root.GetComponentsInChildren<PolygonCollider2D>().Single(c => c.GameObject.Tag == ShipBuilder.NoSnowTag);
        Assert.True(area.IsTrigger);
        Assert.Equal(Layers.Ship, area.GameObject.Layer);
        Assert.True(ShipStatus.Instance!.Map!.Snow);
    }

    /// <summary>
    /// Builds the ship and runs one frame before handing it over, because objects finish their
    /// setup when they start; the free-play consoles, for example, remove themselves then. The map
    /// id must be one the loader knows, since otherwise there is no ShipStatus and the result is
    /// null.
    /// </summary>
    private ShipStatus Build(byte mapId = ShipMapLoader.SpaceshipId)
    {
        var ship = ShipBuilder.Build(mapId, 2).GetComponent<ShipStatus>()!;
        _world.World.Step(1.0 / 30.0);
        return ship;
    }
}
