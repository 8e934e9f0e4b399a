/*
 * Adds the pieces that depend on what a map lists: ladders, the moving platform, the electrical
 * maze, decontamination chambers, door sensors, light zones and the helicopter. BuildMapPieces
 * runs one builder after another; each reads its own part of the ShipMapData and adds nothing when
 * that part is empty or absent. Results are handed over through the object tree, not through
 * return values: DuzezizStatus later finds ladders, platform and light zones by searching the
 * root's children. Pieces outlined by a map polygon sit at the root's origin, because their points
 * are already map coordinates.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Physics;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Game.Ship;

public static partial class ShipBuilder
{
    /// <summary>The pieces only some maps have: ladders, the platform, the maze, the chambers and the door sensors.</summary>
    private static void BuildMapPieces(GameObject root, ShipMapData map)
    {
        // None of these builders reads what another one made, so links between pieces are settled
        // inside a single builder and the order here carries no dependency.
        BuildLadders(root.Transform, map);
        BuildPlatform(root.Transform, map);
        BuildMaze(root.Transform, map);
        BuildChambers(root.Transform, map);
        BuildSensors(root, map);
        BuildLightZones(root.Transform, map);
        BuildHelicopter(root.Transform, map);
    }

    private static void BuildHelicopter(Transform root, ShipMapData map)
    {
        // The map's system list decides, not its ship class: without a HeliSabotageSystem entry
        // neither the component nor the helicopter is made.
        if (!map.Systems.Any(s => s.Kind == SystemKind.HeliSabotageSystem))
        {
            return;
        }

        var holder = Child(root, "HeliSabotageSystem", Vector2.Zero, 0f);
        var system = holder.AddComponent<HeliSabotageSystem>();
        var helicopter = Child(holder.Transform, "Helicopter", new Vector2(0f, HeliSabotageSystem.HighY), HeliSabotageSystem.HelicopterZ);
        system.Helicopter = Sprite(helicopter, HelicopterArt.Sprite);
        // Switched off after the system has taken its renderer, so the helicopter starts out
        // hidden at HighY and the system can still reach it.
        helicopter.SetActive(false);
    }

    private static void BuildLightZones(Transform root, ShipMapData map)
    {
        for (var i = 0; i < map.LightAffectors.Count; i++)
        {
            var data = map.LightAffectors[i];
            // The holder stays at the origin because the polygon's points are map coordinates;
            // moving it to the zone's middle would shift the area a second time.
            var holder = Child(root, $"Light zone {i}", Vector2.Zero, 0f);
            holder.Layer = Layers.Ship;
            var area = holder.AddComponent<PolygonCollider2D>();
            area.Points = Points(data.Area);
            area.IsTrigger = true;
            var zone = holder.AddComponent<LightAffector>();
            // DuzezizStatus multiplies a crewmate's light radius by this for each zone touched, so
            // overlaps compound: two zones of 0.5 leave a quarter of the radius.
            zone.Multiplier = data.Multiplier;
            zone.Area = area;
        }
    }

    private static void BuildLadders(Transform root, ShipMapData map)
    {
        var ends = new Dictionary<int, Ladder>();
        foreach (var data in map.Ladders)
        {
            var holder = Child(root, $"Ladder {data.Id}", ToVector(data.Position), ShipArt.FixtureZ);
            var ladder = holder.AddComponent<Ladder>();
            UsableTrigger(holder);
            // Narrowed to the byte that DuzezizStatus.FindLadder compares, so map ids have to stay
            // within 0 to 255 and be unique.
            ladder.Id = (byte)data.Id;
            ladder.IsTop = data.IsTop;
            ladder.Image = Sprite(holder, MapPieceArt.LadderEnd(data.IsTop));
            ends[data.Id] = ladder;
        }

        // A second pass, since a ladder end may name a destination that stands later in the list.
        // An id the map does not hold leaves Destination null.
        foreach (var data in map.Ladders)
        {
            ends[data.Id].Destination = ends.GetValueOrDefault(data.Destination);
        }
    }

    private static void BuildPlatform(Transform root, ShipMapData map)
    {
        if (map.Platform is not { } data)
        {
            return;
        }

        // The platform starts at its left end; the use positions below are separate points and lie
        // at z 0 instead of the fixtures' depth.
        var holder = Child(root, "Platform", ToVector(data.LeftPosition), ShipArt.FixtureZ);
        var platform = holder.AddComponent<MovingPlatformBehaviour>();
        platform.LeftPosition = new Vector3(ToVector(data.LeftPosition), ShipArt.FixtureZ);
        platform.RightPosition = new Vector3(ToVector(data.RightPosition), ShipArt.FixtureZ);
        platform.LeftUsePosition = new Vector3(ToVector(data.LeftUsePosition), 0f);
        platform.RightUsePosition = new Vector3(ToVector(data.RightUsePosition), 0f);
        Sprite(holder, MapPieceArt.Platform);
        // Both buttons drive the one platform but hang from the root, so they stay put when the
        // platform's own transform moves.
        foreach (var (name, at) in (ReadOnlySpan<(string, MapPoint)>)[("Left", data.LeftConsole), ("Right", data.RightConsole)])
        {
            var button = Child(root, $"Platform console {name}", ToVector(at), ShipArt.FixtureZ);
            var console = button.AddComponent<PlatformConsole>();
            UsableTrigger(button);
            console.Platform = platform;
            console.UsableDistance = data.ConsoleUsableDistance;
            console.Image = Sprite(button, MapPieceArt.PlatformButton);
        }
    }

    private static void BuildMaze(Transform root, ShipMapData map)
    {
        if (map.ElectricalMaze is not { } data)
        {
            return;
        }

        var holder = Child(root, "ElectricalDoors", Vector2.Zero, ShipArt.FixtureZ);
        var doors = new List<StaticDoor>();
        for (var i = 0; i < data.Doors.Count; i++)
        {
            var door = data.Doors[i];
            var piece = Child(holder.Transform, $"Maze door {i}", ToVector(door.Position), 0f);
            piece.Layer = Layers.Ship;
            var staticDoor = piece.AddComponent<StaticDoor>();
            var box = piece.AddComponent<BoxCollider2D>();
            // The box is 0.3 thick across the doorway and runs its full length: a vertical door of
            // size 2 becomes 0.3 by 2, a horizontal one 2 by 0.3.
            box.Size = door.Vertical ? new Vector2(0.3f, door.Size) : new Vector2(door.Size, 0.3f);
            staticDoor.Collider = box;
            // The shadow is a separate child because a layer belongs to a whole object: the box
            // blocks on Ship while this edge lies on Shadow. For a vertical door of size 2 the
            // edge runs from (0, -1) to (0, 1).
            var shadow = Child(piece.Transform, "Shadow", Vector2.Zero, 0f);
            shadow.Layer = Layers.Shadow;
            var edge = shadow.AddComponent<EdgeCollider2D>();
            var half = door.Vertical ? new Vector2(0f, door.Size / 2f) : new Vector2(door.Size / 2f, 0f);
            edge.Points = [-half, half];
            staticDoor.ChildEdge = edge;
            staticDoor.OpenDoorImage = MapPieceArt.MazeDoorOpen(door.Size, door.Vertical);
            staticDoor.CloseDoorImage = MapPieceArt.MazeDoorClosed(door.Size, door.Vertical);
            staticDoor.Image = Sprite(piece, staticDoor.CloseDoorImage);
            doors.Add(staticDoor);
        }

        // Rooms and exits name doors by their index in data.Doors, so the list must keep that
        // order without gaps. Neighbouring rooms may share a door, as both sets then hold the same
        // StaticDoor.
        var rooms = data.Rooms.Select(r => new ElectricalDoors.DoorSet(r.Name, [.. r.Doors.Select(i => doors[i])])).ToList();
        var exits = new ElectricalDoors.DoorSet("LeftExits", [.. data.LeftExits.Select(i => doors[i])]);
        holder.AddComponent<ElectricalDoors>().Setup(doors, rooms, exits);
    }

    private static void BuildChambers(Transform root, ShipMapData map)
    {
        foreach (var data in map.Decontaminations)
        {
            var area = Points(data.Area);
            var holder = Child(root, data.TargetSystem.ToString(), Vector2.Zero, ShipArt.FixtureZ);
            holder.Layer = Layers.Ship;
            var chamber = holder.AddComponent<DeconSystem>();
            chamber.TargetSystem = data.TargetSystem;
            chamber.DoorOpenTime = data.DoorOpenTime;
            chamber.DeconTime = data.DeconTime;
            var floor = holder.AddComponent<PolygonCollider2D>();
            floor.Points = area;
            floor.IsTrigger = true;
            chamber.RoomArea = floor;
            chamber.UpperDoor = ChamberDoor(holder.Transform, "Upper door", data.UpperDoor);
            chamber.LowerDoor = ChamberDoor(holder.Transform, "Lower door", data.LowerDoor);

            // The mean of the corner points, not the centre of the surface: (0,0), (4,0), (4,2),
            // (0,2) give (2,1). Math.Max keeps an empty area from dividing by zero, so the digits
            // then stay at the origin.
            var centre = area.Aggregate(Vector2.Zero, (a, p) => a + p) / Math.Max(1, area.Length);
            var digits = Child(holder.Transform, "Floor digits", centre, 0.05f);
            var numbers = digits.AddComponent<DecontamNumController>();
            // The null-forgiving mark relies on Sprite returning null only for a null picture, so
            // NumImages needs a first entry that is set.
            numbers.Images.Add(Sprite(digits, numbers.NumImages[0])!);
            chamber.FloorText = numbers;

            foreach (var control in data.Controls)
            {
                var button = Child(root, $"{data.TargetSystem} {control.Action}", ToVector(control.Position), ShipArt.FixtureZ);
                var use = button.AddComponent<DeconControl>();
                UsableTrigger(button);
                use.System = chamber;
                use.UsableDistance = control.UsableDistance;
                use.Image = Sprite(button, MapPieceArt.DeconButton);
                // The lambdas capture the chamber of this turn of the outer loop, so each button
                // works its own chamber. The last arm takes every remaining action as opening the
                // lower door from inside.
                use.OnUse = control.Action switch
                {
                    DeconControlAction.OpenUpperDoor => () => chamber.OpenDoor(true),
                    DeconControlAction.OpenLowerDoor => () => chamber.OpenDoor(false),
                    DeconControlAction.OpenUpperFromInside => () => chamber.OpenFromInside(true),
                    _ => () => chamber.OpenFromInside(false),
                };
            }
        }
    }

    private static ManualDoor ChamberDoor(Transform parent, string name, ManualDoorData data)
    {
        var holder = Child(parent, name, ToVector(data.Position), 0f);
        holder.Layer = Layers.Ship;
        var door = holder.AddComponent<ManualDoor>();
        var box = holder.AddComponent<BoxCollider2D>();
        box.Size = data.Vertical ? new Vector2(0.3f, data.Size) : new Vector2(data.Size, 0.3f);
        door.Collider = box;
        var leaf = holder.AddComponent<ShapeRenderer>();
        leaf.Shapes.AddRange(ShipArt.DoorwayPosts(data.Size, data.Vertical));
        // The leaf is a child of its own, slightly offset in depth, so the door can change its
        // picture without touching the posts drawn on the holder.
        var slab = Child(holder.Transform, "Leaf", Vector2.Zero, -0.01f).AddComponent<ShapeRenderer>();
        slab.Shapes.AddRange(MapPieceArt.ChamberLeaf(data.Size, data.Vertical));
        door.Image = slab;
        return door;
    }

    private static void BuildSensors(GameObject root, ShipMapData map)
    {
        if (map.DoorSensors.Count == 0)
        {
            return;
        }

        // One log on the root is shared by all sensors, which is why this builder takes the
        // GameObject; a map without sensors gets no log.
        var log = root.AddComponent<SecurityLogBehaviour>();
        foreach (var data in map.DoorSensors)
        {
            var holder = Child(root.Transform, data.ToString(), Vector2.Zero, ShipArt.FixtureZ);
            var area = holder.AddComponent<PolygonCollider2D>();
            area.Points = Points(data.Area);
            area.IsTrigger = true;
            var sensor = holder.AddComponent<SecurityLogger>();
            sensor.LogParent = log;
            sensor.MyLocation = data.Location;
            sensor.Sensor = area;
            // The lamp is a separate object because it stands at its own point, while the sensor's
            // holder must stay at the origin for its polygon.
            var light = Child(root.Transform, data + " light", ToVector(data.Light), ShipArt.FixtureZ);
            sensor.Image = Sprite(light, MapPieceArt.SensorLight);
            sensor.Image!.Color = new Color(1f, 1f, 1f, 0.5f);
        }
    }
}
