using Engine.Core;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Maps.Doors;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Screens.Tasks;
using Quorvane.Testing.Minigames;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Screens.Tasks;

/// <summary>Every screen reachable from some map, and every map's consoles opening their screens on the built ship.</summary>
public sealed class MapScreensTests
{
    /// <summary>Registered screens no map names, each with why a match still reaches it or never needs to.</summary>
    private static readonly Dictionary<string, string> NamedByNoMap = new()
    {
        [MinigameRegistry.DemoName] = "the registry's sample screen for the screen preview, no task of the game",
        ["DuzezizUploadGame"] = "the second stage of the airship's upload container, which opens it by the task's step",
        [Quorvane.Screens.Tasks.Spawn.SpawnInMinigame.ScreenName] = "the airship's spawn chooser, opened by the ship at the start and after meetings",
    };

    public static TheoryData<byte> MapIds() => [.. ShipMapLoader.MapIds];

    [Fact]
    public void EveryRegisteredScreenIsNamedBySomeMapOrHasAReason()
    {
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ShipMapLoader.MapIds)
        {
            var map = ShipMapLoader.Load(id);
            named.UnionWith(map.DealableTasks().Concat(map.SpecialTasks).SelectMany(t => new[] { t.Minigame, t.Stage2Minigame }).OfType<string>());
            named.UnionWith(map.SystemConsoles.Select(c => MinigameRegistry.SystemConsoleScreen(c.Kind, map.Type)).OfType<string>());
            if (map.DoorPanel != null)
            {
                named.Add(map.DoorPanel);
            }
        }

        // Containers open their stages themselves; a stage named only inside one counts as named.
        named.UnionWith(["UploadDataGame", "DivertPowerMinigame", "AcceptDivertPowerGame"]);
        var unnamed = MinigameRegistry.Names.Where(n => !named.Contains(n)).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(NamedByNoMap.Keys.Order(StringComparer.Ordinal), unnamed);
    }

    /// <summary>
    /// Builds the map's ship and, for every task template at every step a console serves, opens the step's screen
    /// on each console of the map that takes it, through the opener the console uses; then every door console's
    /// panel and every system console's screen. Each opens with no warning, and every task console of the map
    /// opened something.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapIds))]
    public void EveryTaskConsoleDoorPanelAndSystemConsoleOpensItsScreenOnItsMap(byte mapId)
    {
        using var harness = new MinigameHarness();
        var map = ShipMapLoader.Load(mapId);
        var ship = harness.In(() =>
        {
            EngineObject.DestroyImmediate(harness.Ship.GameObject);

            // The systems take repairs only from a player with a record, as every player in a match has.
            harness.Player.PlayerId = 0;
            new GameObject("GameData").AddComponent<GameData>().AddPlayer(harness.Player);
            using (harness.World.BeginBuild())
            {
                return ShipBuilder.Build(map, 2).GetComponent<ShipStatus>()!;
            }
        });
        harness.Step(2);
        Assert.Same(ship, harness.In(() => ShipStatus.Instance));

        var opened = new HashSet<TaskConsole>();
        var failures = new List<string>();
        var templates = harness.In(() => ship.CommonTasks.Concat(ship.LongTasks).Concat(ship.NormalTasks).Concat(ship.SpecialTasks).ToList());
        foreach (var template in templates)
        {
            var maxStep = template.Data.Class == TaskClass.NormalPlayerTask || template.Data.MaxStep > 1 ? template.Data.MaxStep : 1;
            for (var step = 0; step < maxStep; step++)
            {
                var (task, consoles) = harness.In(() =>
                {
                    var made = PlayerTaskFactory.In(harness.World).Create(template, harness.Player.Transform)!;
                    made.Owner = harness.Player;
                    made.Initialize();
                    if (made is NormalPlayerTask normal)
                    {
                        normal.StepCounter = step;
                    }

                    return (made, ship.AllConsoles.Where(c => c.GetType() == typeof(TaskConsole) || c is VentCleaningConsole)
                        .Where(c => c.Serves(made.TaskType) || c.ValidTasks.Any(v => v.TaskType == made.TaskType)).ToList());
                });
                foreach (var console in consoles)
                {
                    if (!harness.In(() => TakeTaskTo(task, console)))
                    {
                        continue;
                    }

                    // The player stands at the console, as it does when it uses one: the cleaning of a vent is taken only there.
                    harness.In(() => harness.Player.SnapTo(console.Position2D - harness.Player.ColliderOffset));
                    var what = $"{map.Name}: {template.Data} step {step} at {Name(console)}";
                    if (Open(harness, () => MinigameOpener.OpenForTask(task, console), what, failures))
                    {
                        opened.Add(console);
                    }
                }

                harness.In(() => EngineObject.DestroyImmediate(task.GameObject));
            }
        }

        var unopened = harness.In(() => ship.AllConsoles.Where(c => c.GetType() == typeof(TaskConsole) || c is VentCleaningConsole).Where(c => !opened.Contains(c)).Select(Name).ToList());
        failures.AddRange(unopened.Select(c => $"{map.Name}: {c} opened no screen for any task of the map"));

        // The builder stands each door's console beside its door, on an object of its own.
        var doorConsoles = harness.In(() => harness.World.FindObjectsOfType<DoorConsole>().ToList());
        Assert.Equal(map.Doors.Count(d => d.Console == DoorConsoleKind.DoorConsole), doorConsoles.Count);
        foreach (var door in doorConsoles.Select(c => c.MyDoor!))
        {
            Open(harness, () => MinigameOpener.OpenDoorPanel(ship.Map!.DoorPanel, door), $"{map.Name}: the door panel of door {door.Id}", failures);
        }

        foreach (var console in harness.In(() => harness.World.FindObjectsOfType<SystemConsole>().ToList()))
        {
            Open(harness, () => MinigameOpener.OpenSystemConsole(console.Kind), $"{map.Name}: the {console.Kind} console", failures);
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    // The task as dealt, or else with its data in a state that sends it to this console (the wire or vent of this
    // step, the toilet, the folder's place, every towel picked up, the refuelling stage); false when none does.
    private static bool TakeTaskTo(PlayerTask task, TaskConsole console)
    {
        if (task.ValidConsole(console) || task is not NormalPlayerTask { Data.Length: > 0 } normal)
        {
            return task.ValidConsole(console);
        }

        var dealt = normal.Data.ToArray();
        foreach (var value in new[] { console.ConsoleId, 250 }.Concat(Enumerable.Range(0, 8)))
        {
            normal.Data = [.. dealt.Select(_ => (byte)value)];
            if (task.ValidConsole(console))
            {
                return true;
            }
        }

        normal.Data = dealt;
        return false;
    }

    private static string Name(TaskConsole c) =>
        $"{string.Join("/", c.TaskTypes.Concat(c.ValidTasks.Select(s => s.TaskType)).Distinct())} console {c.ConsoleId} in {c.Room}";

    private static bool Open(MinigameHarness harness, Func<Minigame?> open, string what, List<string> failures)
    {
        var warnings = harness.Warnings.Count();
        var screen = harness.In(open);
        harness.Step();
        var fresh = harness.Warnings.Skip(warnings).ToList();
        var ok = screen != null && harness.Screen != null && fresh.Count == 0;
        if (!ok)
        {
            failures.Add($"{what} opened {(screen == null ? "nothing" : screen.GetType().Name)}{(fresh.Count > 0 ? ": " + string.Join("; ", fresh) : "")}");
        }

        harness.In(() => Minigame.Instance?.ForceClose());
        harness.Step();
        return ok;
    }
}
