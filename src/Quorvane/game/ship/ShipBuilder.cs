/*
 * Turns a ShipMapData into a tree of game objects with a ShipStatus on its root. Build loads the
 * map, runs one builder per kind of piece, then adds the ship component and copies the map's
 * values and the collected doors and scanner into it. Cameras come before rooms, which look them
 * up by name, and the task effects come after the ship, which they write into. BuildScenery reuses
 * the room and wall builders for a place without a ship. Nearly all objects are made by Child,
 * whose positions are relative to the parent, and pictures by Sprite, which passes a missing
 * picture on as null.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Engine.Physics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Ejection;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship;

/// <summary>
/// Builds the ship object of a map from its map file: the <see cref="ShipStatus"/> with the map's values and one
/// child per room, wall, piece of furniture, console, vent, door, camera and the scanner pad, all drawn by code.
/// </summary>
public static partial class ShipBuilder
{
    /// <summary>The tag of the areas where snow stops.</summary>
    public const string NoSnowTag = "NoSnow";

    /// <summary>Radius of the trigger by which the players' scan finds a console.</summary>
    public const float UsableTriggerRadius = 0.3f;

    /// <summary>The ship of map <paramref name="mapId"/>; a map that does not load logs why and yields an object without a ship.</summary>
    public static GameObject Build(byte mapId, uint spawnId)
    {
        ShipMapData map;
        try
        {
            // Only a MapLoadException is turned into the empty object; other exceptions reach the
            // caller. A caller therefore has to check for a ShipStatus before using the result as
            // a ship.
            map = ShipMapLoader.Load(mapId);
        }
        catch (MapLoadException e)
        {
            Log.Error("ShipBuilder: " + e.Message);
            return new GameObject("Ship (no map " + mapId + ")");
        }

        return Build(map, spawnId);
    }

    public static GameObject Build(ShipMapData map, uint spawnId)
    {
        var world = World.Current;
        // The build scope stays open until the method returns, so the tree, the ship component and
        // the values copied into it all come about within it.
        using var scope = world.BeginBuild();
        var root = new GameObject(world, map.Name);
        // Built first because BuildRooms links rooms to cameras by name and would find none
        // otherwise.
        var cameras = BuildCameras(root.Transform, map);
        BuildRooms(root.Transform, map, cameras);
        BuildColliders(root.Transform, map);
        BuildSnow(root.Transform, map);
        BuildConsoles(root.Transform, map);
        BuildVents(root.Transform, map);
        var doors = BuildDoors(root.Transform, map);
        BuildEngines(root.Transform, map);
        BuildSensorDoors(root.Transform, map);
        var scanner = BuildScanner(root.Transform, map);
        // Has to precede the ship component: DuzezizStatus.HandleEnable gathers ladders, platform
        // and light zones from the root's children and returns early once Systems is set, so a
        // piece added after that would be missed.
        BuildMapPieces(root, map);

        // A class name that is neither the planet base nor the airship falls back to the plain
        // ShipStatus, so a new subclass needs an arm here as well as in the map file.
        ShipStatus ship = map.ShipClass switch
        {
            ShipClassNames.PlanetBase => root.AddComponent<VazizShipStatus>(),
            ShipClassNames.Airship => root.AddComponent<DuzezizStatus>(),
            _ => root.AddComponent<ShipStatus>(),
        };
        ship.SpawnId = spawnId;
        ship.Map = map;
        ship.Type = map.Type;
        ship.CameraColor = ToColor(map.CameraColor);
        ship.MaxLightRadius = map.MaxLightRadius;
        ship.MinLightRadius = map.MinLightRadius;
        ship.MapScale = map.MapScale;
        ship.InitialSpawnCenter = ToVector(map.InitialSpawnCenter);
        ship.MeetingSpawnCenter = ToVector(map.MeetingSpawnCenter);
        ship.MeetingSpawnCenter2 = ToVector(map.MeetingSpawnCenter2);
        ship.SpawnRadius = map.SpawnRadius;
        ship.ReportOverlay = MeetingCalledTemplate.Report;
        ship.EmergencyOverlay = MeetingCalledTemplate.Emergency;
        // The map type is tried before the ship class, so an airship is recognised only when its
        // type is neither Pb nor Hq. Whatever is left gets the general exile template.
        ship.ExileCutsceneBlueprint = map.Type switch
        {
            MapType.Pb => MapExileTemplates.PlanetBase,
            MapType.Hq => MapExileTemplates.Headquarters,
            _ when map.ShipClass == ShipClassNames.Airship => MapExileTemplates.Airship,
            _ => ExileTemplate.Template,
        };
        // The lists receive freshly made templates added to what the ship already holds, so this
        // must run once per ship.
        ship.CommonTasks.AddRange(map.CommonTasks.Select(t => new TaskTemplate(t)));
        ship.LongTasks.AddRange(map.LongTasks.Select(t => new TaskTemplate(t)));
        ship.NormalTasks.AddRange(map.NormalTasks.Select(t => new TaskTemplate(t)));
        ship.SpecialTasks.AddRange(map.SpecialTasks.Select(t => new TaskTemplate(t)));
        ship.DummyLocations.AddRange(map.DummyLocations.Select(ToVector));
        ship.SystemNames.AddRange(map.SystemNames);
        // The doors arrive sorted by id, not in the map file's order; see BuildDoors.
        ship.AllDoors.AddRange(doors);
        ship.MedScanner = scanner;
        // Runs this late because it fills fields of the ship, which did not exist while the other
        // builders ran.
        BuildTaskEffects(root.Transform, map, ship);
        ship.SabotageSound = ShipSounds.SabotageAlarm;
        if (ship is DuzezizStatus airship)
        {
            // A name that is no StringNames member still yields a place, labelled NoTranslation,
            // so a misspelt name costs the label and not the spawn point.
            airship.SpawnLocations.AddRange(map.SpawnLocations.Select(l =>
                new SpawnPlace(l.Name.TryToEnum<StringNames>(out var name) ? name : StringNames.NoTranslation, ToVector(l.Location))));
        }

        return root;
    }

    /// <summary>
    /// Only the rooms and walls of <paramref name="map"/> under <paramref name="root"/>, for a place without a ship
    /// such as the lobby; returns the rooms.
    /// </summary>
    public static List<PlainShipRoom> BuildScenery(Transform root, ShipMapData map)
    {
        // An empty camera table: a room that names a camera simply gets none.
        var rooms = BuildRooms(root, map, []);
        BuildColliders(root, map);
        return rooms;
    }

    /// <summary>
    /// Channels are bytes from 0 to 255, which Color.FromBytes converts.
    /// </summary>
    public static Color ToColor(MapColor c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static Vector2 ToVector(MapPoint p) => new(p.X, p.Y);

    /// <summary>
    /// Makes the object in the parent's own world, so a builder needs no World.Current. The
    /// position and z are local and add to the parent's: a child that should end up at an absolute
    /// depth has to be given the difference.
    /// </summary>
    private static GameObject Child(Transform parent, string name, Vector2 position, float z)
    {
        var child = new GameObject(parent.GameObject.World, name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(position, z);
        return child;
    }

    // The players' scan finds usables by their colliders; a trigger blocks neither walking nor any line of sight.
    private static void UsableTrigger(GameObject holder)
    {
        var trigger = holder.AddComponent<CircleCollider2D>();
        trigger.Radius = UsableTriggerRadius;
        trigger.IsTrigger = true;
    }

    /// <summary>
    /// The points are converted but not moved, so they fit only a holder that sits where the map's
    /// coordinates begin.
    /// </summary>
    private static Vector2[] Points(IReadOnlyList<MapPoint> points) => [.. points.Select(ToVector)];

    /// <summary>
    /// Makes one holder per room at the origin, with its area both as a trigger and as the drawn
    /// floor. The rooms are returned in map order for BuildScenery; Build ignores the list and
    /// leaves them to be found in the tree.
    /// </summary>
    private static List<PlainShipRoom> BuildRooms(Transform root, ShipMapData map, Dictionary<string, SurvCamera> cameras)
    {
        var rooms = new List<PlainShipRoom>(map.Rooms.Count);
        foreach (var data in map.Rooms)
        {
            var holder = Child(root, data.Id.ToString(), Vector2.Zero, ShipArt.FloorZ);
            // A class other than the plain and reactor rooms becomes a RiradShipRoom.
            PlainShipRoom room = data.Class switch
            {
                RoomClass.PlainShipRoom => holder.AddComponent<PlainShipRoom>(),
                RoomClass.ReactorShipRoom => holder.AddComponent<ReactorShipRoom>(),
                _ => holder.AddComponent<RiradShipRoom>(),
            };
            room.RoomId = data.Id;
            // Tests the component that was made, not data.Class, so a type derived from
            // RiradShipRoom takes these values too; for other rooms the map's ambient values are
            // dropped.
            if (room is RiradShipRoom rirad)
            {
                rirad.AmbientSound = data.AmbientSound;
                rirad.AmbientVolume = data.AmbientVolume;
                rirad.AmbientMaxDist = data.AmbientMaxDist;
                rirad.AmbientOffset = ToVector(data.AmbientOffset);
                rirad.Priority = data.Priority;
            }

            var area = Points(data.Area);
            holder.Layer = Layers.Ship;
            room.RoomArea = holder.AddComponent<PolygonCollider2D>();
            room.RoomArea.Points = area;
            room.RoomArea.IsTrigger = true;
            var floor = holder.AddComponent<ShapeRenderer>();
            floor.SetShape(Shape.Polygon(area, data.Id == SystemTypes.Hallway ? ShipArt.CorridorFloor : ShipArt.RoomFloor));
            // Null both when the room names no camera and when the name is not among the map's
            // cameras.
            room.SurvCamera = data.Camera != null ? cameras.GetValueOrDefault(data.Camera) : null;
            if (room is ReactorShipRoom reactor)
            {
                BuildReactorOrb(holder.Transform, reactor, area);
            }

            rooms.Add(room);
        }

        return rooms;
    }

    /// <summary>The shelters as "NoSnow" triggers on the ship's layer; the HUD's snow fades out inside them.</summary>
    private static void BuildSnow(Transform root, ShipMapData map)
    {
        for (var i = 0; i < map.NoSnowAreas.Count; i++)
        {
            // Left at the origin because the area's points are map coordinates.
            var holder = Child(root, $"NoSnow {i}", Vector2.Zero, 0f);
            holder.Tag = NoSnowTag;
            holder.Layer = Layers.Ship;
            var area = holder.AddComponent<PolygonCollider2D>();
            area.Points = Points(map.NoSnowAreas[i]);
            area.IsTrigger = true;
        }
    }

    private static void BuildColliders(Transform root, ShipMapData map)
    {
        var index = 0;
        foreach (var data in map.Colliders)
        {
            var layer = data.Layer switch
            {
                ColliderLayer.Objects => Layers.Objects,
                ColliderLayer.ShortObjects => Layers.ShortObjects,
                _ => Layers.Ship,
            };
            // Only closed outlines off the Ship layer become filled polygons. A closed chain on
            // Ship stays a hollow loop, since a filled one would block the space it encloses; an
            // open chain encloses nothing and is an edge on any layer.
            var solid = data.Layer != ColliderLayer.Ship && data.Closed;
            // The index counts all colliders, named ones included, so an unnamed fourth entry on
            // Objects is called "Objects 3".
            var holder = Child(root, data.Name ?? $"{data.Layer} {index}", Vector2.Zero, solid ? ShipArt.FurnitureZ : ShipArt.WallZ);
            holder.Layer = layer;
            index++;
            var points = Points(data.Points);
            if (solid)
            {
                holder.AddComponent<PolygonCollider2D>().Points = points;
            }
            else
            {
                // Loop joins the last point back to the first, so a closed chain must not depend
                // on the map repeating its first point.
                var edge = holder.AddComponent<EdgeCollider2D>();
                edge.Points = points;
                edge.Loop = data.Closed;
            }

            if (data.Layer == ColliderLayer.Ship)
            {
                // "Ship" is not among the vision light's layers: the same chain on "Shadow" casts the wall's shadow.
                // Furniture on "Objects" casts its own; "ShortObjects" casts none.
                var shadow = Child(holder.Transform, "Shadow", Vector2.Zero, 0f);
                shadow.Layer = Layers.Shadow;
                var chain = shadow.AddComponent<EdgeCollider2D>();
                chain.Points = points;
                chain.Loop = data.Closed;
            }

            var shapes = holder.AddComponent<ShapeRenderer>();
            if (solid)
            {
                shapes.Shapes.Add(Shape.Polygon(points, data.Layer == ColliderLayer.ShortObjects ? ShipArt.LowFurniture : ShipArt.Furniture));
            }

            // A closed chain of 4 points has 4 lines, the last from point 3 back to point (3 + 1)
            // % 4 = 0; an open one has 3. An empty open chain gives -1 and the loop draws nothing.
            var segments = data.Closed ? points.Length : points.Length - 1;
            for (var i = 0; i < segments; i++)
            {
                shapes.Shapes.Add(Shape.Line(points[i], points[(i + 1) % points.Length], ShipArt.Wall, ShipArt.WallThickness));
            }
        }
    }

    /// <summary>
    /// Builds three independent lists: task consoles, system consoles and map consoles. Each
    /// console gets a trigger through UsableTrigger, without which the players' scan would not find
    /// it, and then its values from the map.
    /// </summary>
    private static void BuildConsoles(Transform root, ShipMapData map)
    {
        foreach (var data in map.Consoles)
        {
            var holder = Child(root, $"{data.Room} console {data.ConsoleId}", ToVector(data.Position), ShipArt.FixtureZ);
            // A class without an arm of its own becomes the plain task console, though
            // console.Class below still keeps the value from the map.
            TaskConsole console = data.Class switch
            {
                ConsoleClass.AutoTaskConsole => holder.AddComponent<AutoTaskConsole>(),
                ConsoleClass.TowelTaskConsole => holder.AddComponent<TowelTaskConsole>(),
                ConsoleClass.StoreArmsTaskConsole => holder.AddComponent<StoreArmsTaskConsole>(),
                ConsoleClass.VentCleaningConsole => holder.AddComponent<VentCleaningConsole>(),
                _ => holder.AddComponent<TaskConsole>(),
            };
            UsableTrigger(holder);
            console.ConsoleId = data.ConsoleId;
            console.Room = data.Room;
            console.Class = data.Class;
            // Both conditions count: a reactor console without the ResetReactor task gets no wire,
            // nor does such a task in another room.
            if (data.Room == SystemTypes.Reactor && data.TaskTypes.Contains(TaskTypes.ResetReactor))
            {
                var wire = holder.AddComponent<ReactorRoomWire>();
                wire.MyConsole = console;
                // The wire is a child so that it can be moved or turned apart from the console. It
                // is drawn from the child's origin 1.2 units along x, which makes the console's
                // middle the fixed end.
                var line = Child(holder.Transform, "Wire", Vector2.Zero, 0.001f).AddComponent<ShapeRenderer>();
                line.SetShape(Shape.Line(Vector2.Zero, new Vector2(1.2f, 0f), Color.White, 0.12f));
                wire.Image = line;
            }

            console.TaskTypes.AddRange(data.TaskTypes);
            // Each entry limits a task type to a span of steps, carried over unchanged from
            // MinStep to MaxStep.
            console.ValidTasks.AddRange(data.ValidTasks.Select(s => new TaskSet(s.TaskType, s.MinStep, s.MaxStep)));
            console.UsableDistance = data.UsableDistance;
            console.OnlyFromBelow = data.OnlyFromBelow;
            console.OnlySameRoom = data.OnlySameRoom;
            console.CheckWalls = data.CheckWalls;
            console.GhostsIgnored = data.GhostsIgnored;
            console.AllowImpostor = data.AllowImpostor;
            console.UsesPerStep = data.UsesPerStep;
            // A vent cleaning console has no picture of its own: Sprite gets null, adds no
            // renderer and Image stays null, so code that uses Image has to allow for that.
            console.Image = Sprite(holder, data.Class == ConsoleClass.VentCleaningConsole ? null : ShipArt.Console);
        }

        foreach (var data in map.SystemConsoles)
        {
            var holder = Child(root, $"{data.Kind} console", ToVector(data.Position), ShipArt.FixtureZ);
            var console = holder.AddComponent<SystemConsole>();
            UsableTrigger(holder);
            console.Kind = data.Kind;
            console.Room = data.Room;
            console.UsableDistance = data.UsableDistance;
            console.FreeplayOnly = data.FreeplayOnly;
            console.OnlyFromBelow = data.OnlyFromBelow;
            // Only the emergency button looks different; the other kinds share one picture.
            console.Image = Sprite(holder, data.Kind == SystemConsoleKind.EmergencyButton ? ShipArt.EmergencyButton : ShipArt.SystemConsole);
        }

        foreach (var data in map.MapConsoles)
        {
            var holder = Child(root, "Map console", ToVector(data.Position), ShipArt.FixtureZ);
            var console = holder.AddComponent<MapConsole>();
            UsableTrigger(holder);
            console.Room = data.Room;
            console.UsableDistance = data.UsableDistance;
            console.Image = Sprite(holder, ShipArt.MapConsole);
        }
    }

    /// <summary>
    /// A null picture gives null and adds no component; any other picture gives a new renderer,
    /// which is why callers that pass a fixed picture may treat the result as set. Each call adds
    /// another renderer, so call it once per holder.
    /// </summary>
    private static SpriteRenderer? Sprite(GameObject holder, ProceduralSprite? sprite)
    {
        if (sprite == null)
        {
            return null;
        }

        var renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    private static void BuildVents(Transform root, ShipMapData map)
    {
        // Vents by id, for the second pass. Ids must be unique: a repeated one would replace the
        // earlier vent here, and that vent would stay without neighbours.
        var vents = new Dictionary<int, Vent>();
        foreach (var data in map.Vents)
        {
            var holder = Child(root, $"Vent {data.Id}", ToVector(data.Position), ShipArt.FixtureZ);
            var vent = holder.AddComponent<Vent>();
            UsableTrigger(holder);
            vent.Id = data.Id;
            vent.Room = data.Room;
            vent.Offset = ToVector(data.Offset);
            vent.SpreadAmount = data.SpreadAmount;
            vent.SpreadShift = data.SpreadShift;
            vent.Image = Sprite(holder, ShipArt.Vent);
            vent.Animator = holder.AddComponent<SpriteAnimationPlayer>();
            vent.EnterVentAnim = ShipArt.VentEnterLid;
            vent.ExitVentAnim = ShipArt.VentExitLid;
            vents[data.Id] = vent;
        }

        // Neighbours are linked once all vents exist, because a vent may point to one listed later
        // and two vents commonly point at each other.
        foreach (var data in map.Vents)
        {
            var vent = vents[data.Id];
            // Tests for a missing value, not for zero, so vent 0 is a valid neighbour. An id that
            // no vent has also ends as null.
            vent.Left = data.Left is { } left ? vents.GetValueOrDefault(left) : null;
            vent.Right = data.Right is { } right ? vents.GetValueOrDefault(right) : null;
            vent.Center = data.Center is { } center ? vents.GetValueOrDefault(center) : null;
        }
    }

    /// <summary>The reactor's orb at the middle of its room, with the glass ring that turns around it.</summary>
    private static void BuildReactorOrb(Transform roomHolder, ReactorShipRoom reactor, Vector2[] area)
    {
        var centre = Vector2.Zero;
        foreach (var point in area)
        {
            centre += point;
        }

        // The mean of the corner points; the lower bound of 1 keeps an empty area from dividing by
        // zero and leaves the orb at the origin.
        centre /= Math.Max(area.Length, 1);
        // The room's holder already lies at FloorZ, so the child gets only the difference and ends
        // up at FixtureZ.
        var orb = Child(roomHolder, "Orb", centre, ShipArt.FixtureZ - ShipArt.FloorZ);
        var orbShape = orb.AddComponent<ShapeRenderer>();
        orbShape.SetShape(ShipArt.ReactorOrb);
        reactor.Orb = orbShape;
        // A child at the orb's centre, so turning the glass leaves the orb itself still and keeps
        // the ring centred.
        var glass = Child(orb.Transform, "OrbGlass", Vector2.Zero, -0.001f);
        glass.AddComponent<ShapeRenderer>().Shapes.AddRange(ShipArt.ReactorOrbGlass);
        reactor.OrbGlass = glass;
        // One suppressor 2.6 units below the orb and one 2.6 above, in that order in the reactor's
        // list.
        foreach (var side in (float[])[-1f, 1f])
        {
            var holder = Child(roomHolder, "Suppressor", centre + new Vector2(0f, side * 2.6f), ShipArt.FixtureZ - ShipArt.FloorZ);
            var suppressor = holder.AddComponent<SupressorBehaviour>();
            suppressor.BaseImage = holder.AddComponent<ShapeRenderer>();
            suppressor.BaseImage.SetShape(ShipArt.SuppressorBase);
            var arc = Child(holder.Transform, "Electric", Vector2.Zero, -0.001f);
            arc.AddComponent<ShapeRenderer>().Shapes.AddRange(ShipArt.SuppressorArc);
            suppressor.Electric = arc;
            // Called after both the base picture and the arc are assigned, so they are in place
            // whichever of them it uses.
            suppressor.Activate();
            reactor.Suppressors.Add(suppressor);
        }
    }

    /// <summary>The sliding doors, each side a half of its doorway anchored at the doorway's end.</summary>
    private static void BuildSensorDoors(Transform root, ShipMapData map)
    {
        var index = 0;
        foreach (var data in map.SensorDoors)
        {
            var holder = Child(root, $"Sensor door {index++}", ToVector(data.Position), ShipArt.FixtureZ);
            var door = holder.AddComponent<SensorDoor>();
            door.Vertical = data.Vertical;
            door.ActivationDistance = data.ActivationDistance;
            door.OpenDuration = data.OpenDuration;
            // With size 4 a quarter is 1 and each side's object sits 2 units from the middle, at
            // the doorway's end. Its leaf is 2 long and centred 1 unit back inwards, so the two
            // leaves meet in the middle. Since the object's origin is the outer end, shrinking it
            // along the doorway opens the door towards that end.
            var quarter = data.Size / 4f;
            foreach (var sign in (float[])[-1f, 1f])
            {
                var offset = data.Vertical ? new Vector2(0f, sign * quarter * 2f) : new Vector2(sign * quarter * 2f, 0f);
                var side = Child(holder.Transform, sign < 0 ? "Left" : "Right", offset, 0f).AddComponent<ShapeRenderer>();
                var half = data.Vertical ? new Vector2(ShipArt.DoorLeafThickness, data.Size / 2f) : new Vector2(data.Size / 2f, ShipArt.DoorLeafThickness);
                side.SetShape(Shape.Rectangle(-offset / 2f, half, ShipArt.DoorColor));
                // The negative side counts as left, which for a vertical door is the lower half.
                if (sign < 0)
                {
                    door.LeftSide = side;
                }
                else
                {
                    door.RightSide = side;
                }
            }
        }
    }

    /// <summary>The map's engines, each with its drawn animation whose frames call the engine's sounds.</summary>
    private static void BuildEngines(Transform root, ShipMapData map)
    {
        foreach (var anchor in map.EffectAnchors)
        {
            // The anchor list is shared with BuildTaskEffects, which handles the shield, weapon
            // and hatch kinds and passes over engines.
            if (anchor.Kind != EffectAnchorKind.Engine)
            {
                continue;
            }

            var holder = Child(root, $"Engine {anchor.Room}", ToVector(anchor.Position), ShipArt.FixtureZ);
            var engine = holder.AddComponent<EngineBehaviour>();
            holder.AddComponent<SpriteRenderer>();
            var player = holder.AddComponent<SpriteAnimationPlayer>();
            // Bound to this engine's own methods, so a frame of its clip sounds at this engine;
            // both operations are registered before the clip that calls them is set.
            player.AddOperation(EngineBehaviour.ElectricOperation, engine.PlayElectricSound);
            player.AddOperation(EngineBehaviour.SteamOperation, engine.PlaySteamSound);
            player.DefaultClip = ShipArt.EngineRunning;
        }
    }

    /// <summary>
    /// The shield panels and their ring, the gun and the garbage hatch at the map's anchors: the pictures a finished
    /// task sets going for everyone when visual tasks are on. The ring stands round the first shield panel.
    /// </summary>
    private static void BuildTaskEffects(Transform root, ShipMapData map, ShipStatus ship)
    {
        // Numbers the shield panels only, so their names run on without gaps whatever other
        // anchors stand between them.
        var index = 0;
        foreach (var anchor in map.EffectAnchors)
        {
            var position = ToVector(anchor.Position);
            switch (anchor.Kind)
            {
                case EffectAnchorKind.Shields:
                {
                    var holder = Child(root, $"Shield {index++}", position, ShipArt.FixtureZ);
                    Sprite(holder, ShipArt.ShieldPanelOff);
                    ship.ShieldsImages.Add(holder.AddComponent<SpriteAnimationPlayer>());
                    ship.ShieldsActive = ShipArt.ShieldsActive;
                    // The first shield anchor in map order makes the ring; later panels find it
                    // set and add only themselves. The small z offset keeps ring and panel from
                    // lying at the same depth.
                    if (ship.ShieldBorder == null)
                    {
                        var ring = Child(root, "Shield border", position, ShipArt.FixtureZ + 0.001f);
                        ship.ShieldBorder = Sprite(ring, ShipArt.ShieldBorderOff);
                        ship.ShieldBorderOn = ShipArt.ShieldBorderOn;
                    }

                    break;
                }

                case EffectAnchorKind.Weapons:
                {
                    var holder = Child(root, "Weapons gun", position, ShipArt.FixtureZ);
                    Sprite(holder, ShipArt.GunIdle);
                    ship.WeaponsImage = holder.AddComponent<SpriteAnimationPlayer>();
                    // Cleared first so that a second weapons anchor does not double the list;
                    // WeaponsImage then refers to the last gun built.
                    ship.WeaponFires.Clear();
                    ship.WeaponFires.AddRange(ShipArt.WeaponFires);
                    break;
                }

                case EffectAnchorKind.GarbageHatch:
                {
                    var holder = Child(root, "Garbage hatch", position, ShipArt.FixtureZ);
                    Sprite(holder, ShipArt.HatchShut);
                    // The ship holds a single hatch, so with several anchors the last one is the
                    // one that gets animated through it.
                    ship.Hatch = holder.AddComponent<SpriteAnimationPlayer>();
                    ship.HatchActive = ShipArt.HatchActive;
                    break;
                }
            }
        }
    }

    /// <summary>The console beside a door whose data names one, a usable of its own beside the doorway.</summary>
    private static void BuildDoorConsole(Transform root, DoorData data, PlainDoor door)
    {
        if (data.Console == DoorConsoleKind.None)
        {
            return;
        }

        // A child of the root at the door's own position, not of the door's holder, so it keeps
        // its own trigger and stays off the door's Ship layer.
        var holder = Child(root, $"Door console {data.Id}", ToVector(data.Position), ShipArt.FixtureZ);
        UsableTrigger(holder);
        var image = Sprite(holder, ShipArt.SystemConsole);
        // Any kind other than None and DoorConsole becomes an OpenDoorConsole. The branches differ
        // only in the component they add.
        if (data.Console == DoorConsoleKind.DoorConsole)
        {
            var console = holder.AddComponent<DoorConsole>();
            console.MyDoor = door;
            console.Image = image;
        }
        else
        {
            var console = holder.AddComponent<OpenDoorConsole>();
            console.MyDoor = door;
            console.Image = image;
        }
    }

    private static List<PlainDoor> BuildDoors(Transform root, ShipMapData map)
    {
        var doors = new List<PlainDoor>();
        // Sorted so that the returned list, which becomes the ship's AllDoors, follows the ids:
        // doors filed as 2, 0, 1 come out as 0, 1, 2. Code that takes an index for an id also
        // needs the ids to start at 0 without gaps.
        foreach (var data in map.Doors.OrderBy(d => d.Id))
        {
            var holder = Child(root, $"Door {data.Id} of {data.Room}", ToVector(data.Position), ShipArt.FixtureZ);
            holder.Layer = Layers.Ship;
            PlainDoor door = data.Kind switch
            {
                DoorKind.AutoOpenDoor => holder.AddComponent<AutoOpenDoor>(),
                DoorKind.AutoCloseDoor => holder.AddComponent<AutoCloseDoor>(),
                _ => holder.AddComponent<PlainDoor>(),
            };
            door.Id = data.Id;
            door.Room = data.Room;
            door.Kind = data.Kind;
            var collider = holder.AddComponent<BoxCollider2D>();
            // Thickness 0.3 across the doorway and the full size along it: size 2 gives 0.3 by 2
            // when vertical.
            collider.Size = data.Vertical ? new Vector2(0.3f, data.Size) : new Vector2(data.Size, 0.3f);
            door.Collider = collider;
            var posts = holder.AddComponent<ShapeRenderer>();
            posts.Shapes.AddRange(ShipArt.DoorwayPosts(data.Size, data.Vertical));
            // The posts are drawn on the holder and the leaf on a child, so hiding the leaf leaves
            // the doorway visible. The leaf starts hidden.
            var leaf = Child(holder.Transform, "Leaf", Vector2.Zero, 0f);
            leaf.AddComponent<ShapeRenderer>().SetShape(ShipArt.DoorLeaf(data.Size, data.Vertical));
            leaf.SetActive(false);
            door.Leaf = leaf;
            BuildDoorConsole(root, data, door);
            doors.Add(door);
        }

        return doors;
    }

    private static Dictionary<string, SurvCamera> BuildCameras(Transform root, ShipMapData map)
    {
        // Ordinal comparison makes the names case-sensitive: a room must spell its camera exactly
        // as CamName does. A repeated name keeps the last camera for the lookup, though both
        // objects are built.
        var cameras = new Dictionary<string, SurvCamera>(StringComparer.Ordinal);
        foreach (var data in map.Cameras)
        {
            var holder = Child(root, "Camera " + data.CamName, ToVector(data.Position), ShipArt.FixtureZ);
            var camera = holder.AddComponent<SurvCamera>();
            camera.CamName = data.CamName;
            camera.NewName = data.NewName;
            camera.CamSize = data.CamSize;
            camera.CamAspect = data.CamAspect;
            camera.Offset = ToVector(data.Offset);
            Sprite(holder, SurvCameraArt.Off);
            holder.AddComponent<Engine.Drawing.Animation.SpriteAnimationPlayer>().DefaultClip = SurvCameraArt.OffClip;
            cameras[data.CamName] = camera;
        }

        return cameras;
    }

    private static MedScannerBehaviour? BuildScanner(Transform root, ShipMapData map)
    {
        // A map without a scanner gives null, which Build passes on, so users of ship.MedScanner
        // have to expect it.
        if (map.MedScanner is not { } data)
        {
            return null;
        }

        var holder = Child(root, "MedScanner", ToVector(data.Position), ShipArt.FixtureZ);
        var pad = holder.AddComponent<MedScannerBehaviour>();
        pad.Offset = ToVector(data.Offset);
        Sprite(holder, ShipArt.ScannerPad);
        return pad;
    }
}
