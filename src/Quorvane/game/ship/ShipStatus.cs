using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using VornNet;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Game.Ship;

/// <summary>
/// The networked object of the map in play, spawned by the host and owned by the game: it holds the system table,
/// the rooms, consoles, vents, doors, cameras and task templates of the map, steps the systems on every client and
/// carries their state.
/// </summary>
public partial class ShipStatus : VornNetObject
{
    public const float SpawnRaise = 0.3636f;

    private static readonly WorldLocal<ShipStatus?> Current = new();

    /// <summary>The live ship of this world, or null outside a match.</summary>
    public static ShipStatus? Instance
    {
        get => InstanceIn(World.Current);
        set => Current.Value = value;
    }

    /// <summary>The map the ship was built from; none for a ship made in code.</summary>
    public ShipMapData? Map { get; set; }

    /// <summary>-1 on the mirrored map: logic that needs the sign of the ship's horizontal scale reads it here.</summary>
    public float HorizontalScaleSign => Map?.HorizontalScaleSign ?? 1f;

    public MapType Type { get; set; } = MapType.Ship;

    public Color CameraColor { get; set; } = Color.Black;

    public float MaxLightRadius { get; set; } = 5f;

    public float MinLightRadius { get; set; } = 1f;

    public float MapScale { get; set; } = 4.4f;

    /// <summary>Set by <see cref="Begin"/> on the host; the other clients set it once the ship reached them.</summary>
    public bool BeginCalled { get; set; }

    public Vector2 InitialSpawnCenter { get; set; }

    public Vector2 MeetingSpawnCenter { get; set; }

    public Vector2 MeetingSpawnCenter2 { get; set; }

    public float SpawnRadius { get; set; } = 1.55f;

    public List<TaskTemplate> CommonTasks { get; } = [];

    public List<TaskTemplate> LongTasks { get; } = [];

    /// <summary>The short-task pool.</summary>
    public List<TaskTemplate> NormalTasks { get; } = [];

    /// <summary>The sabotage repair tasks: Reactor, Electrical, Comms, LifeSupp, Laboratory.</summary>
    public List<TaskTemplate> SpecialTasks { get; } = [];

    public List<Vector2> DummyLocations { get; } = [];

    /// <summary>Keys of the system names the quick-chat system menu offers.</summary>
    public List<string> SystemNames { get; } = [];

    public SurvCamera[] AllCameras { get; private set; } = [];

    public TaskConsole[] AllConsoles { get; private set; } = [];

    public Vent[] AllVents { get; private set; } = [];

    /// <summary>The doors in the map's order; the door systems send them in this order.</summary>
    public List<PlainDoor> AllDoors { get; } = [];

    public PlainShipRoom[] AllRooms { get; private set; } = [];

    /// <summary>Every room but the corridors, by id.</summary>
    public Dictionary<SystemTypes, PlainShipRoom> FastRooms { get; } = [];

    /// <summary>Every footstep source, highest priority first.</summary>
    public IStepWatcher[] AllStepWatchers { get; private set; } = [];

    public MedScannerBehaviour? MedScanner { get; set; }

    /// <summary>Seconds of fixed-step time since the ship started stepping.</summary>
    public float Timer { get; set; }

    /// <summary>Seconds until the emergency button may be used again; it may go below 0.</summary>
    public float EmergencyCooldown { get; set; }

    /// <summary>The meeting splash of a body report; the HUD's kill overlay makes it.</summary>
    public Engine.Core.Template? ReportOverlay { get; set; }

    /// <summary>The meeting splash of an emergency call.</summary>
    public Engine.Core.Template? EmergencyOverlay { get; set; }

    /// <summary>The ejection scene played after each meeting.</summary>
    public Engine.Core.Template? ExileCutsceneBlueprint { get; set; }

    /// <summary>
    /// The map overlay of this ship, which the HUD makes on first use; none leaves the impostor the sabotage panel.
    /// The overlay is drawn above the game, so it is handed in where the ship is put together.
    /// </summary>
    public Engine.Core.Template? MapBlueprint { get; set; }

    /// <summary>How many times the scan task has been dealt in this match.</summary>
    public int NumScans { get; set; }

    /// <summary>
    /// The one living in <paramref name="world"/>, for code that stands outside that world's step, such as test
    /// support reading another client; game code asks <see cref="Instance"/>.
    /// </summary>
    public static ShipStatus? InstanceIn(World world)
    {
        var ship = Current.Get(world);
        return Exists(ship) ? ship : null;
    }

    /// <summary>Numbers the templates consecutively: common, then long, then short; the host deals these numbers.</summary>
    public void AssignTaskIndexes()
    {
        var index = 0;
        foreach (var pool in (List<TaskTemplate>[])[CommonTasks, LongTasks, NormalTasks])
        {
            foreach (var template in pool)
            {
                template.Index = index++;
            }
        }
    }

    /// <summary>The template numbered <paramref name="idx"/>, searching common, long and short tasks; null when none.</summary>
    public TaskTemplate? GetTaskById(byte idx)
    {
        foreach (var pool in (List<TaskTemplate>[])[CommonTasks, LongTasks, NormalTasks])
        {
            foreach (var template in pool)
            {
                if (template.Index == idx)
                {
                    return template;
                }
            }
        }

        return null;
    }

    public override void HandleDestroy()
    {
        StopEverySound();
        if (ReferenceEquals(Current.Get(World), this))
        {
            Current.Set(World, null);
        }

        base.HandleDestroy();
    }

    // A refused duplicate spawn comes up and goes again; it must not displace the live ship.
    protected override void Awake()
    {
        base.Awake();
        CollectChildren();
        AssignTaskIndexes();
        if (Instance == null)
        {
            Current.Set(World, this);
        }
    }

    private void CollectChildren()
    {
        AllStepWatchers = [.. GetComponentsInChildren<IStepWatcher>(includeInactive: true).OrderByDescending(w => w.Priority)];
        AllRooms = [.. GetComponentsInChildren<PlainShipRoom>(includeInactive: true)];
        FastRooms.Clear();
        foreach (var room in AllRooms)
        {
            if (room.RoomId != SystemTypes.Hallway)
            {
                FastRooms[room.RoomId] = room;
            }
        }

        AllCameras = [.. GetComponentsInChildren<SurvCamera>(includeInactive: true)];
        AllConsoles = [.. GetComponentsInChildren<TaskConsole>(includeInactive: true)];
        AllVents = [.. GetComponentsInChildren<Vent>(includeInactive: true)];
    }
}
