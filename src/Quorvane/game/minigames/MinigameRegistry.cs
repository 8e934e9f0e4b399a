/*
 * Fills a list and a name index once, in the static constructor, and nothing here changes them
 * afterwards. Each registration goes through Add, which stores the same entry in both collections,
 * so they hold the same screens. An entry pairs a name with a template made from a build function;
 * most functions belong to the screen classes, while the two at the end assemble composite
 * screens. Callers find a screen by name with TryGet or walk All, and two switches turn console
 * kinds and map types into screen names.
 */
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Minigames.Cards;
using Quorvane.Game.Minigames.Engines;
using Quorvane.Game.Minigames.Monitoring;
using Quorvane.Game.Minigames.Navigation;
using Quorvane.Game.Minigames.Power;
using Quorvane.Game.Minigames.Weather;
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Game.Minigames;

/// <summary>
/// Every screen of the game, in one explicit list: the name the map data uses for it and the code that builds
/// it. Door panels can only be registered as <see cref="IDoorMinigame"/> screens, so a door console never gets
/// a screen it cannot hand its door.
/// </summary>
public static class MinigameRegistry
{
    public const string DemoName = "DemoMinigame";

    private static readonly List<MinigameEntry> Entries = [];
    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive, so a name must match its registration
    /// exactly.
    /// </summary>
    private static readonly Dictionary<string, MinigameEntry> ByName = new(StringComparer.Ordinal);

    /// <summary>
    /// The field initialisers above run before this body, so both collections exist when the first
    /// entry is added.
    /// </summary>
    static MinigameRegistry()
    {
        AddTask(DemoName, () => StepButtonMinigame.Build(DemoName, "Demo"));

        // TODO: the refuel screens replace these stand-in stages.
        AddTask("MultistageMinigame", BuildRefuel, TaskTypes.FuelEngines);

        AddTask("DivertPowerMetagame", BuildDivertPower, TaskTypes.DivertPower);

        AddTask("CardSlideGame", CardSlideGame.Build, TaskTypes.SwipeCard);
        AddTask("BoardPassGame", BoardPassGame.Build, TaskTypes.ScanBoardingPass);
        AddTask("AlignGame", AlignGame.Build, TaskTypes.AlignEngineOutput);
        AddTask("NavigationMinigame", NavigationMinigame.Build, TaskTypes.StabilizeSteering);
        AddTask("CourseMinigame", CourseMinigame.Build, TaskTypes.ChartCourse);
        AddTask("MonitorOxyMinigame", MonitorOxyMinigame.Build, TaskTypes.MonitorOxygen);
        AddTask("TelescopeGame", TelescopeGame.Build, TaskTypes.AlignTelescope);
        // StabilizeSteering is also the sample of NavigationMinigame, so a sample task does not
        // identify a single screen.
        AddTask("AdjustSteeringGame", AdjustSteeringGame.Build, TaskTypes.StabilizeSteering);
        AddTask("WeatherMinigame", WeatherMinigame.Build, TaskTypes.MeasureWeather);
        AddTask("WeatherSwitchGame", WeatherSwitchGame.Build, TaskTypes.ActivateWeatherNodes);
        AddTask("ElecLeverGame", ElecLeverGame.Build, TaskTypes.ResetBreakers);
    }

    /// <summary>
    /// Entries come in registration order.
    /// </summary>
    public static IReadOnlyList<MinigameEntry> All => Entries;

    public static IReadOnlyCollection<string> Names => ByName.Keys;

    /// <summary>
    /// On false the entry is null despite its non-nullable type, so check the result before using
    /// it.
    /// </summary>
    public static bool TryGet(string name, out MinigameEntry entry) => ByName.TryGetValue(name, out entry!);

    /// <summary>The screen a system console of this kind opens, or null while it is still to come.</summary>
    public static string? SystemConsoleScreen(SystemConsoleKind kind) => kind switch
    {
        SystemConsoleKind.EmergencyButton => "EmergencyMinigame",
        SystemConsoleKind.Cameras => "SurveillanceMinigame",
        SystemConsoleKind.Vitals => "VitalsMinigame",
        SystemConsoleKind.DoorLog => "SecurityLogGame",
        SystemConsoleKind.FreeplayLaptop => "TaskAdderGame",
        _ => null,
    };

    /// <summary>The door panel of a map's door consoles, or null for maps whose doors have none.</summary>
    public static string? DoorPanelScreen(MapType map) => map switch
    {
        MapType.Pb => "DoorBreakerGame",
        _ => null,
    };

    private static void AddTask(string name, Func<GameObject> build, TaskTypes? sampleTask = null) =>
        Add(new MinigameEntry(name, new Template(name, build), MinigameKind.Task, sampleTask));

    private static void AddSystem(string name, Func<GameObject> build) =>
        Add(new MinigameEntry(name, new Template(name, build), MinigameKind.System));

    private static void AddDoor<T>(string name, Func<GameObject> build)
        where T : Minigame, IDoorMinigame => Add(new MinigameEntry(name, new Template(name, build), MinigameKind.Door));

    private static void Add(MinigameEntry entry)
    {
        // The index is tried first, so a repeated name throws before the list changes. As this
        // runs in the static constructor, the failure surfaces as a TypeInitializationException
        // and the whole registry stays unusable.
        if (!ByName.TryAdd(entry.Name, entry))
        {
            throw new InvalidOperationException($"The screen \"{entry.Name}\" is registered twice.");
        }

        Entries.Add(entry);
    }

    private static GameObject BuildRefuel()
    {
        var root = new GameObject("MultistageMinigame");
        var container = root.AddComponent<MultistageMinigame>();
        for (var i = 0; i < 2; i++)
        {
            // Pass 0 makes "Stage0" for the can and pass 1 "Stage1" for the engine; Stages keeps
            // that order.
            var stage = StepButtonMinigame.Build($"Stage{i}", i == 0 ? "Refuel: fill the can" : "Refuel: fill the engine");
            stage.Transform.SetParent(root.Transform, worldPositionStays: false);
            stage.SetActive(false);
            // Relies on StepButtonMinigame.Build putting its Minigame on the returned object
            // itself; otherwise a null would enter Stages.
            container.Stages.Add(stage.GetComponent<Minigame>()!);
        }

        return root;
    }

    /// <summary>
    /// The root carries only the metagame and two templates, one for distributing and one for
    /// receiving. Their names are not registered, so TryGet does not find them.
    /// </summary>
    private static GameObject BuildDivertPower()
    {
        var root = new GameObject("DivertPowerMetagame");
        var metagame = root.AddComponent<DivertPowerMetagame>();
        metagame.DistributeBlueprint = new Template("DivertPowerMinigame", DivertPowerMinigame.Build);
        metagame.ReceiveBlueprint = new Template("AcceptDivertPowerGame", AcceptDivertPowerGame.Build);
        return root;
    }
}
