/*
 * Holds the registry of task screens to its promises, both on a running engine and against the
 * shipped map files. One theory opens each registered screen in a fresh MinigameHarness, closes it
 * by Escape and by force, and looks for leftovers. The others mostly run MapValidator over a
 * loaded map, as shipped or as an altered copy, and compare the fault texts it returns. The
 * validator knows screens only through the facts it is handed, so a test can add or withhold a
 * screen without touching the registry.
 */
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Seams;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship.Maps;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Screens.Tasks;

public sealed class MinigameRegistryTests
{
    /// <summary>Screens the shipped maps name that are not built yet; each screen's issue removes its names, and the last deletes the list.</summary>
    private static readonly string[] StillToCome =
    [
    ];

    public static TheoryData<string> Screens => [.. MinigameRegistry.All.Select(e => e.Name)];

    public static TheoryData<string> MapFiles() => [.. ShipMapLoader.MapFileNames()];

    /// <summary>
    /// Opens the same screen twice in one harness, so state left behind by the Escape close would
    /// show up in the second opening or in the counts at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenOpensClosesOnEscapeForceClosesAndLeavesNothingBehind(string name)
    {
        Assert.True(MinigameRegistry.TryGet(name, out var entry));
        using var harness = new MinigameHarness();

        var opened = harness.Open(entry);
        Assert.NotNull(opened);
        Assert.NotNull(harness.Screen);
        // The half second also catches a screen that closes itself soon after opening.
        harness.RunFor(0.5);
        Assert.NotNull(harness.Screen);
        Assert.True(harness.Halts >= 1, "the player was not halted");

        // Escape may start a closing slide, so the objects get up to a second to go. The current
        // screen being null is not enough: a hidden or orphaned Minigame object would still count.
        harness.Press(Key.Escape);
        harness.RunUntil(() => harness.Screen == null && !AnyScreenObject(harness), 1.0, $"{name} closing on Escape");

        harness.Open(entry);
        harness.Step();
        var screen = harness.Screen!;
        // No frame runs between the forced close and the checks, so the screen must be destroyed
        // within the call itself.
        harness.In(screen.ForceClose);
        Assert.False(EngineObject.Exists(screen));
        Assert.Null(harness.Screen);
        harness.Step();

        Assert.False(AnyScreenObject(harness));
        // A coroutine that outlives its screen would keep the count above the harness's baseline.
        Assert.Equal(harness.BaselineRoutines, harness.World.RunningRoutineCount);
        Assert.Empty(harness.Warnings);
    }

    [Fact]
    public void NamesAreUniqueAndDoorPanelsOnlyOnMapsThatHaveThem()
    {
        Assert.Equal(MinigameRegistry.All.Count, MinigameRegistry.Names.Count);
        Assert.Null(ShipMapLoader.LoadFile(ShipMapLoader.PathOf("spaceship")).DoorPanel);
        Assert.Equal("DoorBreakerGame", ShipMapLoader.LoadFile(ShipMapLoader.PathOf("planetbase")).DoorPanel);
    }

    /// <summary>
    /// A missing panel has a wording of its own; the two other names share one that quotes the
    /// offending screen.
    /// </summary>
    [Theory]
    [InlineData(null, "The map has door consoles but names no door panel for them.")]
    [InlineData("SwitchMinigame", "The door consoles open the screen \"SwitchMinigame\", which is no registered door panel.")]
    [InlineData("NoSuchPanel", "The door consoles open the screen \"NoSuchPanel\", which is no registered door panel.")]
    public void AMapWhoseDoorConsolesNameNoDoorPanelIsRefused(string? panel, string fault)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf("planetbase")) with { DoorPanel = panel };

        Assert.Contains(fault, MapValidator.Validate(map, [.. MinigameRegistry.Facts, .. StillToCome.Select(n => new TaskScreenFacts(n))]));
        // DoorCardSwipeGame is not the panel planetbase ships with, yet it is accepted: the rule
        // asks for a registered door panel, not for a particular one.
        Assert.DoesNotContain(MapValidator.Validate(map with { DoorPanel = "DoorCardSwipeGame" }, [.. MinigameRegistry.Facts, .. StillToCome.Select(n => new TaskScreenFacts(n))]), f => f.Contains("door panel", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownScreenLogsOneWarningAndOpensNothing()
    {
        using var harness = new MinigameHarness();

        Assert.Null(harness.OpenTask("NoSuchMinigame", Quorvane.Core.Vocabulary.TaskTypes.FixWiring));

        Assert.Null(harness.Screen);
        Assert.Equal(["Minigame: there is no screen named \"NoSuchMinigame\""], harness.Warnings);
        // A player halted for a screen that never opened would have nothing to close to get free
        // again, so the refusal must not halt.
        Assert.Equal(0, harness.Halts);
    }

    [Theory]
    [MemberData(nameof(MapFiles))]
    public void ShippedMapsNameOnlyRegisteredScreensOrScreensStillToCome(string file)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file));

        Assert.Empty(MapValidator.Validate(map, [.. MinigameRegistry.Facts, .. StillToCome.Select(n => new TaskScreenFacts(n))]));
        // A name may not stand in both lists: registering a screen means taking its name out of
        // StillToCome.
        Assert.Empty(StillToCome.Intersect(MinigameRegistry.Names));
    }

    /// <summary>
    /// Two rules are tried: a screen may need a system the map lacks, or serve only one kind of
    /// task. The row with a null fault is a swap the validator must accept.
    /// </summary>
    [Theory]
    [InlineData("airship", "HeliSabotageTask", "AuthGame", "The task \"HeliSabotageTask\" (StopTavick) opens the screen \"AuthGame\", which needs the HqHudSystemType under Comms; the map has none, so it cannot open there.")]
    [InlineData("headquarters", "HqHudOverrideTask", "DuzezizAuthGame", "The task \"HqHudOverrideTask\" (FixComms) opens the screen \"DuzezizAuthGame\", which needs the HeliSabotageSystem under Reactor; the map has none, so it cannot open there.")]
    [InlineData("spaceship", "NoOxyTask", "ReactorMinigame", null)]
    [InlineData("spaceship", "ReactorTask", "KeypadGame", "The task \"ReactorTask\" (ResetReactor) opens the screen \"KeypadGame\", which serves only the NoOxyTask; the task is a ReactorTask.")]
    public void AMapNamingAScreenThatCannotOpenThereIsRefused(string file, string task, string screen, string? fault)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file));
        map = map with { SpecialTasks = [.. map.SpecialTasks.Select(t => t.Name == task ? t with { Minigame = screen } : t)] };

        var faults = MapValidator.Validate(map, MinigameRegistry.Facts);

        // The whole list is compared, so the swap must cause exactly the expected fault and no
        // second one.
        Assert.Equal(fault == null ? [] : [fault], faults);
    }

    [Fact]
    public void AMapNamingAnUnknownScreenIsRefused()
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf("spaceship"));

        // The map stays as shipped and the screen's facts are withheld instead, which makes a name
        // the map really uses unknown to the validator.
        var faults = MapValidator.Validate(map, MinigameRegistry.Facts.Where(f => f.Name != "MedScanMinigame").ToList());

        Assert.Contains(faults, f => f.Contains("opens the screen \"MedScanMinigame\", which no screen of the registry is called.", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Contains("\"DivertPowerMetagame\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Inactive objects are included because a screen that was only hidden, not destroyed, is a
    /// leftover too.
    /// </summary>
    private static bool AnyScreenObject(MinigameHarness harness) =>
        harness.In(() => harness.World.FindObjectsOfType<Minigame>(includeInactive: true).Count > 0);
}
