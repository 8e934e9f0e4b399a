/*
 * Checks the lights (SwitchSystem) and the two comms systems, HudOverrideSystemType and
 * HqHudSystemType, by sending repair codes, stepping time and comparing serialized bytes. The
 * seeded world is set up before each test, so random draws repeat from run to run. Codes with the
 * high bit start a sabotage or flip a mask of switches, while lower codes carry a switch index or
 * a console action. The Serialize and Deserialize helpers come from SabotageSystemTypeTests
 * through the static using.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing;
using static Quorvane.Tests.Game.Ship.Systems.SabotageSystemTypeTests;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class LightsAndCommsTests : IDisposable
{
    private readonly SeededWorld _world = new(11);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void ANewLightsSystemIsNeverActive(int seed)
    {
        // Seeding comes before construction, so whatever the constructor draws follows this case's
        // seed rather than the world's.
        UniformRandom.Seed(seed);
        var lights = new SwitchSystem();
        Assert.False(lights.IsActive);
        // No expected bit may lie outside the switch mask, since no switch could ever match it.
        Assert.Equal(0, lights.ExpectedSwitches & ~SwitchSystem.SwitchesMask);
        Assert.Equal(255, lights.Value);
    }

    [Fact]
    public void TheSameSwitchTwiceRestoresThePatternAndMaskZeroChangesNothing()
    {
        var lights = new SwitchSystem();
        var before = lights.ActualSwitches;
        // A code without the high bit is a switch index, and each use toggles that switch: the
        // first 3 breaks the match with the expected pattern, the second restores it.
        lights.RepairDamage(null, 3);
        Assert.True(lights.IsActive);
        lights.RepairDamage(null, 3);
        Assert.Equal(before, lights.ActualSwitches);

        // With the high bit set, the low bits are a mask of switches to flip. Here the mask is
        // zero, so the lights stay on.
        lights.RepairDamage(null, 0x80);
        Assert.False(lights.IsActive);
    }

    /// <summary>
    /// Valid indices are 0 to 4, so 5 is the first one past the end and 127 the largest code
    /// without the high bit.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(127)]
    public void ASingleSwitchPastTheFifthIsLoggedAndIgnored(byte code)
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "SwitchSystem: ignored switch");
        var lights = new SwitchSystem();
        var before = lights.ActualSwitches;
        lights.RepairDamage(null, code);
        Assert.Equal(before, lights.ActualSwitches);
        Assert.Single(log.Lines, l => l.Message.StartsWith("SwitchSystem: ignored switch", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLightSinksToDarkAndClimbsBackOverEightyFiveSteps()
    {
        var lights = new SwitchSystem();
        // 0x84 is the high bit plus mask 4, which flips switch 2. Each 0.03 s step then takes 3
        // off the light, and 85 steps of 3 make 255.
        lights.RepairDamage(null, 0x84);
        for (var i = 0; i < 85; i++)
        {
            lights.Detoriorate(0.03f);
        }

        Assert.Equal(0, lights.Value);
        // Index 2 names the same switch that mask 4 flipped, so this puts the pattern right and
        // the light climbs: 84 steps give 252, and one more gives 255.
        lights.RepairDamage(null, 2);
        for (var i = 0; i < 84; i++)
        {
            lights.Detoriorate(0.03f);
        }

        Assert.Equal(252, lights.Value);
        lights.Detoriorate(0.03f);
        Assert.Equal(255, lights.Value);
    }

    [Fact]
    public void AStepShorterThanTheLightTimeWaitsAndTheRemainderIsDropped()
    {
        var lights = new SwitchSystem();
        lights.RepairDamage(null, 0x84);
        lights.Detoriorate(0.02f);
        Assert.Equal(255, lights.Value);
        lights.Detoriorate(0.02f);
        Assert.Equal(252, lights.Value);
        // The two earlier calls added up to 0.04 s and paid for one step. Had the spare 0.01 s
        // been kept, this 0.02 s would reach 0.03 s and the light would drop to 249.
        lights.Detoriorate(0.02f);
        Assert.Equal(252, lights.Value);
    }

    [Fact]
    public void TheLightsStateIsThreeBytes()
    {
        // Three different values show the byte order: expected switches, actual switches, then
        // light level. The same layout is used with initialState true and false.
        var lights = new SwitchSystem { ExpectedSwitches = 0b10101, ActualSwitches = 0b10001, Value = 95 };
        Assert.Equal([0b10101, 0b10001, 95], Serialize(lights, initialState: false));
        var copy = new SwitchSystem();
        Deserialize(copy, [1, 2, 3], initialState: true);
        Assert.Equal((1, 2, 3), (copy.ExpectedSwitches, copy.ActualSwitches, copy.Value));
    }

    [Fact]
    public void SimpleCommsTurnOnWithTheHighBitAndOffWithAnyOtherCode()
    {
        var comms = new HudOverrideSystemType();
        Assert.False(comms.IsActive);
        comms.RepairDamage(null, 128);
        Assert.True(comms.IsActive);
        Assert.Equal([1], Serialize(comms, initialState: false));
        // 5 has no high bit, and that alone turns the sabotage off; the remaining bits don't
        // matter.
        comms.RepairDamage(null, 5);
        Assert.False(comms.IsActive);
    }

    [Fact]
    public void ANewHeadquartersCommsSystemIsInactive() => Assert.False(new HqHudSystemType().IsActive);

    [Fact]
    public void AConsoleDoneAfterTheOthersWindowRanOutLeavesOnlyItselfDone()
    {
        var comms = new HqHudSystemType();
        comms.RepairDamage(null, 0x80);
        comms.Detoriorate(1f / 60f);
        Assert.True(comms.IsActive);

        comms.RepairDamage(null, 0x10);
        // 601 steps of 1/60 s come to just over ten seconds, enough for the window to run out and
        // console 0 to be forgotten.
        for (var i = 0; i < 601; i++)
        {
            comms.Detoriorate(1f / 60f);
        }

        comms.RepairDamage(null, 0x11);
        Assert.True(comms.IsActive);
        Assert.Equal([1], comms.CompletedConsoles);
    }

    [Fact]
    public void BothConsolesInOneWindowRepairIt()
    {
        var comms = new HqHudSystemType();
        comms.RepairDamage(null, 0x80);
        comms.Detoriorate(1f / 60f);
        comms.RepairDamage(null, 0x10);
        // Five seconds stay inside the window, so console 0 still counts when console 1 is done.
        comms.Detoriorate(5f);
        comms.RepairDamage(null, 0x11);
        Assert.False(comms.IsActive);
    }

    [Fact]
    public void EachWindowDrawsAFreshFiveDigitCode()
    {
        var comms = new HqHudSystemType();
        comms.RepairDamage(null, 0x80);
        var codes = new HashSet<int>();
        for (var i = 0; i < 5; i++)
        {
            comms.Detoriorate(10f);
            Assert.InRange(comms.TargetNumber, 0, 99998);
            codes.Add(comms.TargetNumber);
        }

        // Draws may repeat, so the test asks only for more than one distinct code, not five.
        Assert.True(codes.Count > 1);
    }

    [Fact]
    public void TwoPlayersAtOneConsoleMakeTwoPairsAndTheStateCarriesBothSets()
    {
        using var players = new PlayerPair();
        var comms = new HqHudSystemType();
        comms.RepairDamage(null, 0x80);
        // 0x40 plus the console id opens a console for a player and 0x20 plus the id leaves it.
        // Entries are pairs of player and console, so console 1 stays active after Ann leaves
        // because Bo's pair remains.
        comms.RepairDamage(players.Ann, 0x41);
        comms.RepairDamage(players.Bo, 0x41);
        Assert.Equal(2, comms.ActiveConsoles.Count);
        Assert.True(comms.IsConsoleActive(1));
        comms.RepairDamage(players.Ann, 0x21);
        Assert.True(comms.IsConsoleActive(1));
        comms.RepairDamage(null, 0x10);

        var bytes = Serialize(comms, initialState: false);
        // One open pair (Bo, console 1) comes first, then one completed console, 0; each list is
        // led by its count.
        Assert.Equal([1, players.Bo.PlayerId, 1, 1, 0], bytes);
        var copy = new HqHudSystemType();
        Deserialize(copy, bytes, initialState: false);
        Assert.Equal([0], copy.CompletedConsoles);
        Assert.True(copy.IsActive);
    }

    /// <summary>Two player objects with ids 4 and 5.</summary>
    private sealed class PlayerPair : IDisposable
    {
        public PlayerControl Ann { get; } = Make(4);

        public PlayerControl Bo { get; } = Make(5);

        public void Dispose()
        {
        }

        private static PlayerControl Make(byte id)
        {
            var player = new Engine.Core.GameObject("Player " + id).AddComponent<PlayerControl>();
            player.PlayerId = id;
            return player;
        }
    }
}
