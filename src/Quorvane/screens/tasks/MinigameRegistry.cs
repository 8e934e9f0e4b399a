/*
 * Maps each screen name to the code that builds the screen and to what a test or a map check needs
 * to know about it. The static constructor fills a list and a dictionary once, and the Add helpers
 * all end in Add, which keeps the two in step. MinigameOpener.Open looks a name up with TryGet,
 * instantiates the entry's template and begins the Minigame on its root; for a system console the
 * name comes from SystemConsoleScreen first. The private Build methods put together the screens
 * that hold or open other screens, as inactive child stages or as further templates.
 */
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Screens.Tasks.Burger;
using Quorvane.Screens.Tasks.Cards;
using Quorvane.Screens.Tasks.Critical;
using Quorvane.Screens.Tasks.Crystal;
using Quorvane.Screens.Tasks.DoorLog;
using Quorvane.Screens.Tasks.Doors;
using Quorvane.Screens.Tasks.DressUp;
using Quorvane.Screens.Tasks.Drill;
using Quorvane.Screens.Tasks.Emergency;
using Quorvane.Screens.Tasks.Engines;
using Quorvane.Screens.Tasks.Fans;
using Quorvane.Screens.Tasks.Garbage;
using Quorvane.Screens.Tasks.Garden;
using Quorvane.Screens.Tasks.Household;
using Quorvane.Screens.Tasks.Keys;
using Quorvane.Screens.Tasks.Keypads;
using Quorvane.Screens.Tasks.Laptop;
using Quorvane.Screens.Tasks.Leaves;
using Quorvane.Screens.Tasks.Manifolds;
using Quorvane.Screens.Tasks.Medical;
using Quorvane.Screens.Tasks.Monitoring;
using Quorvane.Screens.Tasks.Navigation;
using Quorvane.Screens.Tasks.Power;
using Quorvane.Screens.Tasks.Processing;
using Quorvane.Screens.Tasks.Records;
using Quorvane.Screens.Tasks.Refuel;
using Quorvane.Screens.Tasks.Repairs;
using Quorvane.Screens.Tasks.Ruby;
using Quorvane.Screens.Tasks.Safe;
using Quorvane.Screens.Tasks.Security;
using Quorvane.Screens.Tasks.Sample;
using Quorvane.Screens.Tasks.Sequence;
using Quorvane.Screens.Tasks.Shields;
using Quorvane.Screens.Tasks.Sorting;
using Quorvane.Screens.Tasks.Spawn;
using Quorvane.Screens.Tasks.Spinners;
using Quorvane.Screens.Tasks.Tape;
using Quorvane.Screens.Tasks.Temperature;
using Quorvane.Screens.Tasks.Towels;
using Quorvane.Screens.Tasks.Transfers;
using Quorvane.Screens.Tasks.Vents;
using Quorvane.Screens.Tasks.Vitals;
using Quorvane.Screens.Tasks.Waiting;
using Quorvane.Screens.Tasks.Weapons;
using Quorvane.Screens.Tasks.Weather;
using Quorvane.Screens.Tasks.Wiring;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Screens.Tasks;

/// <summary>
/// Every screen of the game, in one explicit list: the name the map data uses for it and the code that builds
/// it. Door panels can only be registered as <see cref="IDoorMinigame"/> screens, so a door console never gets
/// a screen it cannot hand its door.
/// </summary>
public static class MinigameRegistry
{
    /// <summary>
    /// Being a constant, it can be read without running the static constructor, so reading it alone
    /// registers nothing.
    /// </summary>
    public const string DemoName = "DemoMinigame";

    /// <summary>
    /// Keeps registration order, which All and Facts pass on. It must be declared with an
    /// initializer, as must ByName, because field initializers run before the constructor body that
    /// fills both.
    /// </summary>
    private static readonly List<MinigameEntry> Entries = [];
    /// <summary>
    /// The same entries by name. The ordinal comparer makes names case-sensitive, so "safeminigame"
    /// does not find "SafeMinigame".
    /// </summary>
    private static readonly Dictionary<string, MinigameEntry> ByName = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, before the first use of a static method or property here. An exception in it,
    /// such as the one for a duplicate name, surfaces as a TypeInitializationException and leaves
    /// the registry unusable for the rest of the process, so one bad line stops all screens and not
    /// just its own.
    /// </summary>
    static MinigameRegistry()
    {
        // Registered without a sample task kind, since this screen is not tied to one. The lambda
        // is needed because this Build takes arguments, while a template wants a builder without
        // them.
        AddTask(DemoName, () => StepButtonMinigame.Build(DemoName, "Demo"));

        // The task kind is only a sample for tests and does not limit the screen: the container
        // built here also holds stages for ReplaceWaterJug. MinigameOpener takes nothing but the
        // template from an entry, so changing sample kinds or bytes does not change what a player
        // gets.
        AddTask("MultistageMinigame", BuildRefuel, TaskTypes.FuelEngines);
        AddTask("SafeMinigame", () => SafeMinigame.Build("SafeMinigame"), TaskTypes.UnlockSafe);
        AddTask("SampleMinigame", () => SampleMinigame.Build("SampleMinigame"), TaskTypes.InspectSample, [(byte)SampleMinigame.States.Selection, 2]);
        // Three entries share UploadData as their sample, so a task kind does not identify a
        // screen. The name is the only key, and the task itself supplies it through
        // GetMinigameName.
        AddTask("UploadDataGame", () => UploadDataGame.Build("UploadDataGame"), TaskTypes.UploadData);
        AddTask("DuzezizUploadGame", () => DuzezizUploadGame.Build("DuzezizUploadGame"), TaskTypes.UploadData);
        AddTask(nameof(AutoMultistageMinigame), BuildAirshipUpload, TaskTypes.UploadData);
        AddTask("DiagnosticGame", () => DiagnosticGame.Build("DiagnosticGame"), TaskTypes.RunDiagnostics);
        AddTask("WifiGame", () => WifiGame.Build("WifiGame"), TaskTypes.RebootWifi);
        AddTask("ShowerMinigame", () => ShowerMinigame.Build("ShowerMinigame"), TaskTypes.Decontaminate, [20]);

        // 6:00:00 wanted, the tape at 6:05:30.
        AddTask("RewindTapeMinigame", () => RewindTapeMinigame.Build("RewindTapeMinigame"), TaskTypes.RewindTapes, TapeData(21600f, 21930f));
        AddTask("ProcessDataMinigame", () => ProcessDataMinigame.Build("ProcessDataMinigame"), TaskTypes.ProcessData);

        // Registers only the metagame. The two screens it opens are templates inside it and have
        // no names here, so TryGet does not find them.
        AddTask("DivertPowerMetagame", BuildDivertPower, TaskTypes.DivertPower);

        // With nameof the key follows the class name, so renaming such a class also changes the
        // name that map data and SystemConsoleScreen must use.
        AddTask(nameof(ShieldMinigame), ShieldMinigame.Build, TaskTypes.PrimeShields, [ShieldMinigame.DealtMask]);
        AddTask(nameof(EnterCodeMinigame), EnterCodeMinigame.Build, TaskTypes.EnterIdCode, [42, 0, 0, 0]);
        AddTask(nameof(VendingMinigame), VendingMinigame.Build, TaskTypes.BuyBeverage);
        AddTask(nameof(WeaponsMinigame), WeaponsMinigame.Build, TaskTypes.ClearAsteroids);
        AddTask(nameof(EmptyGarbageMinigame), EmptyGarbageMinigame.Build, TaskTypes.EmptyChute);
        AddTask(nameof(StartFansMinigame), StartFansMinigame.Build, TaskTypes.StartFans, [0, 2, 0, 1]);
        AddTask(nameof(TempMinigame), TempMinigame.Build, TaskTypes.RecordTemperature);
        AddTask(nameof(UnlockManifoldsMinigame), UnlockManifoldsMinigame.Build, TaskTypes.UnlockManifolds);
        AddTask(nameof(SweepMinigame), SweepMinigame.Build, TaskTypes.CalibrateDistributor);
        AddTask(nameof(DrillMinigame), DrillMinigame.Build, TaskTypes.RepairDrill);
        AddTask(nameof(SimonSaysGame), SimonSaysGame.Build, TaskTypes.StartReactor);

        AddTask("CardSlideGame", CardSlideGame.Build, TaskTypes.SwipeCard);
        AddTask("BoardPassGame", BoardPassGame.Build, TaskTypes.ScanBoardingPass);
        AddTask("AlignGame", AlignGame.Build, TaskTypes.AlignEngineOutput, [100, 160, 0, 0]);
        AddTask("NavigationMinigame", NavigationMinigame.Build, TaskTypes.StabilizeSteering);
        AddTask("CourseMinigame", CourseMinigame.Build, TaskTypes.ChartCourse);
        AddTask("MonitorOxyMinigame", MonitorOxyMinigame.Build, TaskTypes.MonitorOxygen);
        AddTask(nameof(WireMinigame), WireMinigame.Build, TaskTypes.FixWiring, [0, 1, 2]);
        AddTask(nameof(ReactorMinigame), ReactorMinigame.Build, TaskTypes.ResetReactor);
        // Built by hand because AddTask has no parameter for the task class. Facts passes the
        // class on by its short name, here "NoOxyTask".
        Add(new MinigameEntry(nameof(KeypadGame), new Template(nameof(KeypadGame), KeypadGame.Build), MinigameKind.Task, TaskTypes.RestoreOxy, SampleTaskClass: typeof(NoOxyTask)));
        AddTask("TelescopeGame", TelescopeGame.Build, TaskTypes.AlignTelescope);
        AddTask("AdjustSteeringGame", AdjustSteeringGame.Build, TaskTypes.StabilizeSteering);
        AddTask("WeatherMinigame", WeatherMinigame.Build, TaskTypes.MeasureWeather);
        AddTask("WeatherSwitchGame", WeatherSwitchGame.Build, TaskTypes.ActivateWeatherNodes);
        AddTask("ElecLeverGame", ElecLeverGame.Build, TaskTypes.ResetBreakers, [0, 1, 2, 3, 4, 5, 6]);

        // The shower head as dealt: far to the left.
        AddTask(nameof(FixShowerMinigame), FixShowerMinigame.Build, TaskTypes.FixShower, FixShowerMinigame.Encode(0.05f));
        AddTask(nameof(WaterWheelGame), WaterWheelGame.Build, TaskTypes.OpenWaterways, [0, 0, 0]);
        AddTask(nameof(ToiletMinigame), ToiletMinigame.Build, TaskTypes.CleanToilet);
        AddTask(nameof(KeyMinigame), KeyMinigame.Build, TaskTypes.InsertKeys);
        AddTask(nameof(Weather1Game), Weather1Game.Build, TaskTypes.ActivateWeatherNodes);
        AddTask(nameof(SortMinigame), SortMinigame.Build, TaskTypes.SortSamples);
        AddTask(nameof(SpecimenGame), SpecimenGame.Build, TaskTypes.StoreArtifacts);
        AddTask(nameof(StowArms), StowArms.Build, TaskTypes.PutAwayRifles);
        AddTask(nameof(FillCanistersGame), FillCanistersGame.Build, TaskTypes.FillCanisters);
        AddTask(nameof(WaterPlantsGame), WaterPlantsGame.Build, TaskTypes.WaterPlants, [0, 0, 0, 0]);
        // An empty array is not the same as leaving the argument out: null stands for eight zero
        // bytes, while this asks for a task with no data bytes at all.
        AddTask(nameof(PhotosMinigame), PhotosMinigame.Build, TaskTypes.DevelopPhotos, []);
        AddTask(nameof(RecordsMinigame), RecordsMinigame.Build, TaskTypes.SortRecords, [0, 0, 0, 0]);

        AddTask(nameof(PolishRubyGame), PolishRubyGame.Build, TaskTypes.PolishRuby);
        AddTask(nameof(CrystalMinigame), CrystalMinigame.Build, TaskTypes.AssembleArtifact);
        AddTask(nameof(BurgerMinigame), BurgerMinigame.Build, TaskTypes.MakeBurger);
        AddTask(nameof(DressUpMinigame), DressUpMinigame.Build, TaskTypes.DressMannequin);
        AddTask(nameof(LeafMinigame), LeafMinigame.Build, TaskTypes.CleanO2Filter);
        AddTask(nameof(DuzezizGarbageGame), DuzezizGarbageGame.Build, TaskTypes.EmptyGarbage);
        AddTask(nameof(TowelMinigame), TowelMinigame.Build, TaskTypes.PickUpTowels);
        AddTask(nameof(MedScanMinigame), MedScanMinigame.Build, TaskTypes.SubmitScan);

        // Two vents to clean, then four patches of dirt at each.
        AddTask(nameof(VentCleaningMinigame), VentCleaningMinigame.Build, TaskTypes.VentCleaning, [0, 1, 4]);

        // Shares its sample kind with AuthGame below, but names no needed system, so Facts puts no
        // system condition on it.
        AddTask(nameof(TuneRadioMinigame), TuneRadioMinigame.Build, TaskTypes.FixComms);
        AddTask(nameof(SwitchMinigame), SwitchMinigame.Build, TaskTypes.FixLights);
        // Goes straight to Add because AddTask cannot carry NeedsSystem. Key and kind both matter:
        // the entry asks for the Comms slot to be run by HqHudSystemType, not just for a Comms
        // system of some kind.
        Add(new MinigameEntry(nameof(AuthGame), new Template(nameof(AuthGame), AuthGame.Build), MinigameKind.Task, TaskTypes.FixComms,
            NeedsSystem: new SystemEntryData { Key = SystemTypes.Comms, Kind = SystemKind.HqHudSystemType }));
        // The same pattern for the Reactor slot, which has to be run by HeliSabotageSystem.
        Add(new MinigameEntry(nameof(DuzezizAuthGame), new Template(nameof(DuzezizAuthGame), DuzezizAuthGame.Build), MinigameKind.Task, TaskTypes.StopTavick,
            NeedsSystem: new SystemEntryData { Key = SystemTypes.Reactor, Kind = SystemKind.HeliSabotageSystem }));
        // The type argument has to name the screen that the builder puts on its root. The compiler
        // checks the argument against IDoorMinigame, but the builder returns a plain GameObject,
        // so the opener tests the finished screen again before handing it the door.
        AddDoor<DoorBreakerGame>(nameof(DoorBreakerGame), DoorBreakerGame.Build);
        AddDoor<DoorCardSwipeGame>(nameof(DoorCardSwipeGame), DoorCardSwipeGame.Build);

        // SystemConsoleScreen returns its names as string literals, and they must match the names
        // registered here. After a mismatch TryGet fails, and the console logs a warning and opens
        // nothing.
        AddSystem(nameof(EmergencyMinigame), EmergencyMinigame.Build);
        AddSystem(nameof(SecurityLogGame), SecurityLogGame.Build);
        AddSystem(SpawnInMinigame.ScreenName, SpawnInMinigame.Build);
        AddSystem(TaskAdderGame.ScreenName, TaskAdderArt.Build);
        AddSystem(nameof(SurveillanceMinigame), SurveillanceMinigame.Build);
        AddSystem(nameof(PlanetSurveillanceMinigame), PlanetSurveillanceMinigame.Build);
        AddSystem(nameof(VitalsMinigame), VitalsMinigame.Build);
    }

    /// <summary>
    /// A read-only view of the live list, not a copy. It is stable because Add runs only from the
    /// static constructor.
    /// </summary>
    public static IReadOnlyList<MinigameEntry> All => Entries;

    /// <summary>
    /// Dictionary keys come in no promised order; use All where registration order matters.
    /// </summary>
    public static IReadOnlyCollection<string> Names => ByName.Keys;

    /// <summary>What a map must hold for each screen to open there, as the map check reads it.</summary>
    public static IReadOnlyList<TaskScreenFacts> Facts =>
        [.. Entries.Select(static e => new TaskScreenFacts(e.Name, e.Kind == MinigameKind.Door, e.NeedsSystem, e.SampleTaskClass?.Name))];

    /// <summary>
    /// On a miss it returns false and entry is null despite its non-nullable type, so test the
    /// result first. A null name throws, which is why the opener checks for null before calling.
    /// </summary>
    public static bool TryGet(string name, out MinigameEntry entry) => ByName.TryGetValue(name, out entry!);

    /// <summary>The screen a system console of this kind opens, or null while it is still to come.</summary>
    public static string? SystemConsoleScreen(SystemConsoleKind kind) => SystemConsoleScreen(kind, ShipStatus.Instance?.Type ?? MapType.Ship);

    /// <summary>The screen a system console of this kind opens on a map of <paramref name="map"/>'s type: the planet base pages its cameras one at a time.</summary>
    public static string? SystemConsoleScreen(SystemConsoleKind kind, MapType map) => kind switch
    {
        SystemConsoleKind.EmergencyButton => "EmergencyMinigame",
        SystemConsoleKind.Cameras when map == MapType.Pb => "PlanetSurveillanceMinigame",
        SystemConsoleKind.Cameras => "SurveillanceMinigame",
        SystemConsoleKind.Vitals => "VitalsMinigame",
        SystemConsoleKind.DoorLog => "SecurityLogGame",
        SystemConsoleKind.FreeplayLaptop => "TaskAdderGame",
        _ => null,
    };

    /// <summary>
    /// The name serves both as registry key and as template name. The builder is only handed to the
    /// template here, not called.
    /// </summary>
    private static void AddTask(string name, Func<GameObject> build, TaskTypes? sampleTask = null, byte[]? sampleData = null) =>
        Add(new MinigameEntry(name, new Template(name, build), MinigameKind.Task, sampleTask, sampleData));

    /// <summary>
    /// Takes no sample task because system consoles open their screens with a null task.
    /// </summary>
    private static void AddSystem(string name, Func<GameObject> build) =>
        Add(new MinigameEntry(name, new Template(name, build), MinigameKind.System));

    /// <summary>
    /// T appears only in the constraint, so a screen class that does not implement IDoorMinigame
    /// fails to compile here instead of being refused when a player uses the door.
    /// </summary>
    private static void AddDoor<T>(string name, Func<GameObject> build)
        where T : Minigame, IDoorMinigame => Add(new MinigameEntry(name, new Template(name, build), MinigameKind.Door));

    /// <summary>
    /// The single way into both collections. TryAdd comes first, so a duplicate name throws before
    /// the list is touched and the two never disagree.
    /// </summary>
    private static void Add(MinigameEntry entry)
    {
        if (!ByName.TryAdd(entry.Name, entry))
        {
            throw new InvalidOperationException($"The screen \"{entry.Name}\" is registered twice.");
        }

        Entries.Add(entry);
    }

    /// <summary>
    /// The container of the fuel and water-jug tasks. Fuel counts its stages in its second data byte, 0 to 3
    /// (filling the can, then an engine, twice); the jug has a stage per step, filling it and then emptying it.
    /// </summary>
    private static GameObject BuildRefuel()
    {
        var root = new GameObject("MultistageMinigame");
        var container = root.AddComponent<MultistageMinigame>();
        // Even indexes build the can and odd ones an engine: 0 can, 1 engine, 2 can, 3 engine. The
        // index is the stage number, so the order of adding matters.
        for (var i = 0; i < 4; i++)
        {
            container.Stages.Add(AddStage(root, RefuelStage.Build($"RefuelStage{i}", engine: i % 2 == 1)));
        }

        // Kept in a separate list under its task kind, so the jug's steps 0 and 1 do not mix with
        // the four fuel stages, although all six are children of the same root.
        container.TaskStages[TaskTypes.ReplaceWaterJug] = [AddStage(root, WaterStage.Build("WaterStage0", 0)), AddStage(root, WaterStage.Build("WaterStage1", 1))];
        return root;
    }

    /// <summary>The airship's data transfer: the download screen at step 0, then the phone hunting for signal.</summary>
    private static GameObject BuildAirshipUpload()
    {
        var root = new GameObject(nameof(AutoMultistageMinigame));
        var container = root.AddComponent<AutoMultistageMinigame>();
        // AutoMultistageMinigame uses the task step as index into Stages, so these two lines must
        // stay in this order. With two stages, steps 0 and 1 open and CheckTask refuses step 2.
        container.Stages.Add(AddStage(root, UploadDataGame.Build("UploadDataGame")));
        container.Stages.Add(AddStage(root, DuzezizUploadGame.Build("DuzezizUploadGame")));
        return root;
    }

    /// <summary>
    /// Attaches a built stage to its container and returns its screen. The stage object must carry
    /// a Minigame itself; the null-forgiving operator would otherwise let a null into the
    /// container's stage list.
    /// </summary>
    private static Minigame AddStage(GameObject root, GameObject stage)
    {
        stage.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Stages start hidden so that they do not all show at once; AutoMultistageMinigame.Begin,
        // for one, activates just the stage of the current step.
        stage.SetActive(false);
        return stage.GetComponent<Minigame>()!;
    }

    /// <summary>
    /// Packs two times in seconds as little-endian floats, whatever the machine's byte order: the
    /// target in bytes 0 to 3, the current position in bytes 4 to 7. For the sample, 6 × 3600 gives
    /// 21600, and 5 × 60 + 30 more gives 21930.
    /// </summary>
    private static byte[] TapeData(float target, float current)
    {
        var data = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(0, 4), target);
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4, 4), current);
        return data;
    }

    /// <summary>
    /// The root carries only the metagame, which opens one of its templates beside itself and then
    /// destroys its own object. Both must be set, because CheckTask refuses a step whose template
    /// is null.
    /// </summary>
    private static GameObject BuildDivertPower()
    {
        var root = new GameObject("DivertPowerMetagame");
        var metagame = root.AddComponent<DivertPowerMetagame>();
        // Used at step 0 only; any other step, such as 1, takes the receive template.
        metagame.DistributeBlueprint = new Template("DivertPowerMinigame", DivertPowerMinigame.Build);
        metagame.ReceiveBlueprint = new Template("AcceptDivertPowerGame", AcceptDivertPowerGame.Build);
        return root;
    }
}
