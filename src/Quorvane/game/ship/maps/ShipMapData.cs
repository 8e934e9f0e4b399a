using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Maps.Rooms;

namespace Quorvane.Game.Ship.Maps;

/// <summary>
/// Everything a map scene holds: the ship template's values and every object the ship collects from its children.
/// Loaded from "content/maps/*.json" by <see cref="ShipMapLoader"/>.
/// </summary>
public sealed record ShipMapData
{
    public required string Name { get; init; }

    /// <summary>The map id of the game options.</summary>
    public byte MapId { get; init; }

    /// <summary>The ship class that runs this map, such as "RiradShipStatus".</summary>
    public required string ShipClass { get; init; }

    public MapType Type { get; init; }

    /// <summary>The registered door panel the map's door consoles open; none on maps without door consoles.</summary>
    public string? DoorPanel { get; init; }

    /// <summary>
    /// True for a variant made at load by negating x; logic that reads the sign of the ship's horizontal scale
    /// reads -1 from it.
    /// </summary>
    public bool Mirrored { get; init; }

    public float HorizontalScaleSign => Mirrored ? -1 : 1;

    public MapColor CameraColor { get; init; } = MapColor.Black;

    public float MaxLightRadius { get; init; } = 5;

    public float MinLightRadius { get; init; } = 1;

    public float MapScale { get; init; } = 4.4f;

    public MapPoint InitialSpawnCenter { get; init; }

    public MapPoint MeetingSpawnCenter { get; init; }

    public MapPoint MeetingSpawnCenter2 { get; init; }

    public float SpawnRadius { get; init; } = 1.55f;

    /// <summary>The system table, in the order of insertion.</summary>
    public IReadOnlyList<SystemEntryData> Systems { get; init; } = [];

    public IReadOnlyList<RoomData> Rooms { get; init; } = [];

    /// <summary>Walls and blocking objects.</summary>
    public IReadOnlyList<ColliderData> Colliders { get; init; } = [];

    public IReadOnlyList<ConsoleData> Consoles { get; init; } = [];

    public IReadOnlyList<SystemConsoleData> SystemConsoles { get; init; } = [];

    public IReadOnlyList<MapConsoleData> MapConsoles { get; init; } = [];

    public IReadOnlyList<VentData> Vents { get; init; } = [];

    /// <summary>The ship's door list; door systems send the doors in this order.</summary>
    public IReadOnlyList<DoorData> Doors { get; init; } = [];

    public IReadOnlyList<CameraData> Cameras { get; init; } = [];

    public ScannerPadData? MedScanner { get; init; }

    public IReadOnlyList<TaskTemplateData> CommonTasks { get; init; } = [];

    public IReadOnlyList<TaskTemplateData> LongTasks { get; init; } = [];

    /// <summary>The short-task pool.</summary>
    public IReadOnlyList<TaskTemplateData> NormalTasks { get; init; } = [];

    /// <summary>The sabotage repair tasks: Reactor, Electrical, Comms, LifeSupp, Laboratory.</summary>
    public IReadOnlyList<TaskTemplateData> SpecialTasks { get; init; } = [];

    /// <summary>Where free play places its dummy players.</summary>
    public IReadOnlyList<MapPoint> DummyLocations { get; init; } = [];

    /// <summary>Seats of a lobby map.</summary>
    public IReadOnlyList<MapPoint> LobbySeats { get; init; } = [];

    /// <summary>Where a lobby map's customisation laptop stands; none on ship maps.</summary>
    public MapPoint? OptionsConsole { get; init; }

    /// <summary>Keys of the system names the quick-chat system menu offers.</summary>
    public IReadOnlyList<string> SystemNames { get; init; } = [];

    public IReadOnlyList<DeconChamberData> Decontaminations { get; init; } = [];

    public IReadOnlyList<LadderData> Ladders { get; init; } = [];

    public PlatformData? Platform { get; init; }

    public ElectricalMazeData? ElectricalMaze { get; init; }

    /// <summary>The places the spawn chooser offers, on maps that have one.</summary>
    public IReadOnlyList<SpawnLocationData> SpawnLocations { get; init; } = [];

    public IReadOnlyList<LightAffectorData> LightAffectors { get; init; } = [];

    /// <summary>The sensors the door-log console reports, on maps that have one.</summary>
    public IReadOnlyList<DoorSensorData> DoorSensors { get; init; } = [];

    /// <summary>The map overlay's sabotage and admin layers; none on a map without an overlay.</summary>
    public MapOverlayData? MapOverlay { get; init; }

    public IReadOnlyList<SensorDoorData> SensorDoors { get; init; } = [];

    /// <summary>Where the map's drawn effects stand: engines, shields, weapons, the garbage hatch.</summary>
    public IReadOnlyList<EffectAnchorData> EffectAnchors { get; init; } = [];

    /// <summary>Chains that cast the vision shadow only for lights outside their room.</summary>
    public IReadOnlyList<OneWayWallData> OneWayWalls { get; init; } = [];

    /// <summary>Shapes drawn only where the local player's light reaches them.</summary>
    public IReadOnlyList<LitOnlyData> LitOnlyObjects { get; init; } = [];

    /// <summary>Snow falls over the view on this map.</summary>
    public bool Snow { get; init; }

    /// <summary>Sheltered areas (outlines) where the snow fades out while the local player stands in them.</summary>
    public IReadOnlyList<IReadOnlyList<MapPoint>> NoSnowAreas { get; init; } = [];

    /// <summary>The three dealable pools in index order: common, long, short.</summary>
    public IEnumerable<TaskTemplateData> DealableTasks() => CommonTasks.Concat(LongTasks).Concat(NormalTasks);

    public RoomData? FindRoom(SystemTypes id) =>
        id == SystemTypes.Hallway ? null : Rooms.FirstOrDefault(room => room.Id == id);
}
