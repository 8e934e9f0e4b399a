/*
 * Opens every registered minigame screen in a harness and checks that both ways of closing it
 * leave no object, routine or warning behind. The screen names feed the theory, which finds each
 * entry again by name, closes it once with Escape and once by force. Two smaller tests cover the
 * registry's names and an unknown screen.
 */
using Engine.Core;
using Engine.Input;
using Quorvane.Game.Minigames;
using Quorvane.Testing.Minigames;

namespace Quorvane.Tests.Game.Minigames;

public sealed class MinigameRegistryTests
{
    public static TheoryData<string> Screens => [.. MinigameRegistry.All.Select(e => e.Name)];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryScreenOpensClosesOnEscapeForceClosesAndLeavesNothingBehind(string name)
    {
        Assert.True(MinigameRegistry.TryGet(name, out var entry));
        using var harness = new MinigameHarness();

        var opened = harness.Open(entry);
        Assert.NotNull(opened);
        Assert.NotNull(harness.Screen);
        // The screen must stay open for half a second with no input before the ways of closing it
        // are tried.
        harness.RunFor(0.5);
        Assert.NotNull(harness.Screen);
        Assert.True(harness.Controls.Halts >= 1, "the player was not halted");

        harness.Press(Key.Escape);
        // Closing on Escape may take several frames, so this waits up to a second for the objects
        // to go as well as the screen.
        harness.RunUntil(() => harness.Screen == null && !AnyScreenObject(harness), 1.0, $"{name} closing on Escape");

        harness.Open(entry);
        harness.Step();
        var screen = harness.Screen!;
        harness.In(screen.ForceClose);
        // Unlike Escape, a forced close must work at once, so this is checked before any further
        // step.
        Assert.False(EngineObject.Exists(screen));
        Assert.Null(harness.Screen);
        harness.Step();

        Assert.False(AnyScreenObject(harness));
        // Compared with the harness's baseline and not with zero, so only a routine left by the
        // screen makes a difference.
        Assert.Equal(harness.BaselineRoutines, harness.World.RunningRoutineCount);
        Assert.Empty(harness.Warnings);
    }

    [Fact]
    public void NamesAreUniqueAndDoorPanelsOnlyOnMapsThatHaveThem()
    {
        Assert.Equal(MinigameRegistry.All.Count, MinigameRegistry.Names.Count);
        Assert.Null(MinigameRegistry.DoorPanelScreen(Quorvane.Game.Ship.Maps.MapType.Ship));
    }

    [Fact]
    public void AnUnknownScreenLogsOneWarningAndOpensNothing()
    {
        using var harness = new MinigameHarness();

        Assert.Null(harness.OpenTask("NoSuchMinigame", Quorvane.Game.Ship.TaskTypes.FixWiring));

        Assert.Null(harness.Screen);
        Assert.Equal(["Minigame: there is no screen named \"NoSuchMinigame\""], harness.Warnings);
        // The unknown name must be turned down before the player is halted, or nothing would
        // remain open to release them.
        Assert.Equal(0, harness.Controls.Halts);
    }

    /// <summary>
    /// Inactive objects count too, so a screen that was merely hidden still shows up as left
    /// behind.
    /// </summary>
    private static bool AnyScreenObject(MinigameHarness harness) =>
        harness.In(() => harness.World.FindObjectsOfType<Minigame>(includeInactive: true).Count > 0);
}
