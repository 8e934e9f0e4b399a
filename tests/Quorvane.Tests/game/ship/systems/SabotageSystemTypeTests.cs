/*
 * Checks the sabotage cooldown: when a request is accepted, what pauses the timer, how the lights
 * mask is drawn and which bytes carry the state. Tests pass real subsystem objects to the system,
 * send codes through RepairDamage and move time by calling Detoriorate by hand, so the exact timer
 * value after a step can be asserted. The static helpers at the end turn a system into bytes and
 * back and build doors; being internal, they are open to other test classes in the assembly.
 */
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Meetings;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class SabotageSystemTypeTests : IDisposable
{
    private readonly SeededWorld _world = new(7);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ARequestDuringTheCooldownOnlyMarksTheStateAndTheFirstAfterItIsAccepted()
    {
        var lights = new SwitchSystem();
        var sabotage = new SabotageSystemType([lights]) { Timer = 0.5f };
        // A partial write clears the dirty mark, so the check below can be met only by the request
        // itself.
        Serialize(sabotage, initialState: false);

        sabotage.RepairDamage(null, SabotageSystemType.CommsAmount);
        Assert.True(sabotage.IsDirty);
        Assert.Equal(0.5f, sabotage.Timer);

        // 0.5 s is 30 steps of 1/60 s; the 31st allows for float rounding that leaves a sliver
        // above zero. Stopping at the first value not above zero keeps the overshoot under one
        // step.
        for (var i = 0; i < 31 && sabotage.Timer > 0f; i++)
        {
            sabotage.Detoriorate(1f / 60f);
        }

        Assert.True(sabotage.Timer <= 0f);
        Assert.True(sabotage.Timer > -1f / 60f);
        sabotage.RepairDamage(null, 16);
        Assert.Equal(SabotageSystemType.SpecialSabDelay, sabotage.Timer);
        Assert.Equal(1f, sabotage.PercentCool);
    }

    [Fact]
    public void ARequestDuringAMeetingOnlyMarksTheState()
    {
        var oxygen = new LifeSuppSystemType(30f);
        // The timer starts at 0, so the cooldown cannot be what refuses the request below.
        var sabotage = new SabotageSystemType([oxygen]);
        new Engine.Core.GameObject("Meeting").AddComponent<MeetingHud>();
        // Proves the meeting landed in this fixture's world, since the refusal below depends on it
        // being found there.
        Assert.NotNull(MeetingHud.InstanceIn(_world.World));

        sabotage.RepairDamage(null, SabotageSystemType.OxygenAmount);
        Assert.True(sabotage.IsDirty);
        Assert.Equal(0f, sabotage.Timer);
        Assert.False(oxygen.IsActive);
    }

    /// <summary>
    /// Each name picks a case in the switch below. "dummy" has none and takes the default, the
    /// start block, as would any new name added without its own case.
    /// </summary>
    public static TheoryData<string> Blockers => ["lights", "comms", "reactor", "oxygen", "dummy"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void TheCooldownPausesWhileASabotageOrTheStartBlockIsActive(string blocker)
    {
        var lights = new SwitchSystem();
        var comms = new HudOverrideSystemType();
        var reactor = new ReactorSystemType(30f, SystemTypes.Reactor);
        var oxygen = new LifeSuppSystemType(30f);
        // All four systems are present in every case, so the cases differ only in which one is
        // made active.
        var sabotage = new SabotageSystemType([lights, comms, reactor, oxygen]) { Timer = 20f };
        switch (blocker)
        {
            case "lights":
                lights.RepairDamage(null, 0x84);
                break;
            case "comms":
                comms.RepairDamage(null, 0x80);
                break;
            case "reactor":
                reactor.RepairDamage(null, 128);
                break;
            case "oxygen":
                oxygen.RepairDamage(null, 128);
                break;
            default:
                // The 10 s block outlasts the single 1 s step below.
                sabotage.ForceSabTime(10f);
                break;
        }

        sabotage.Detoriorate(1f);
        Assert.Equal(20f, sabotage.Timer);
    }

    [Fact]
    public void ShutDoorsAreNoSabotageToTheCooldown()
    {
        var doors = new AutoDoorsSystemType([]);
        var sabotage = new SabotageSystemType([doors, new SwitchSystem()]) { Timer = 20f };

        Assert.DoesNotContain(doors, sabotage.Specials);
        // One of the two systems passed in is left out, so the constructor must add an entry of
        // its own.
        Assert.Equal(2, sabotage.Specials.Count);
        sabotage.Detoriorate(1f);
        Assert.Equal(19f, sabotage.Timer);
    }

    [Fact]
    public void TheStartBlockEndsAfterItsTime()
    {
        var sabotage = new SabotageSystemType([]) { Timer = 5f };
        sabotage.ForceSabTime(10f);
        // Nine steps leave 1 s of the 10 s block, so it is still active and the timer has not
        // moved from 5.
        for (var i = 0; i < 9; i++)
        {
            sabotage.Detoriorate(1f);
        }

        Assert.True(sabotage.AnyActive);
        Assert.Equal(5f, sabotage.Timer);

        // The block's own step runs first, so the step that ends it already counts toward the cooldown.
        sabotage.Detoriorate(1f);
        Assert.False(sabotage.AnyActive);
        Assert.Equal(4f, sabotage.Timer);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheLightsMaskAlwaysFlipsSwitchTwoAndTheOthersByChance(int seed)
    {
        // Fixes the shared random source so that each case draws the same masks on every run.
        UniformRandom.Seed(seed);
        var seen = 0;
        for (var i = 0; i < 64; i++)
        {
            var mask = SabotageSystemType.RandomSwitchMask();
            Assert.Equal(4, mask & 4);
            Assert.Equal(0, mask & ~SwitchSystem.SwitchesMask);
            // Bits pile up over the 64 draws, so the final comparison needs every switch to have
            // been flipped at least once.
            seen |= mask;
        }

        Assert.Equal(SwitchSystem.SwitchesMask, seen);
    }

    [Fact]
    public void TheStateIsTheTimerAloneAndAFullWriteLeavesItMarked()
    {
        var sabotage = new SabotageSystemType([]) { Timer = 12.5f };
        var bytes = Serialize(sabotage, initialState: true);
        Assert.Equal(BitConverter.GetBytes(12.5f), bytes);
        // A full write must not clear the mark; the partial write that follows does.
        Assert.True(sabotage.IsDirty);
        Serialize(sabotage, initialState: false);
        Assert.False(sabotage.IsDirty);

        var copy = new SabotageSystemType([]);
        var reader = MessageReader.Get(bytes);
        // Bytes of a full write are read back as a partial one, so both kinds of read must accept
        // the bare four-byte float.
        copy.Deserialize(reader, initialState: false);
        reader.Recycle();
        Assert.Equal(12.5f, copy.Timer);
    }

    internal static byte[] Serialize(ISystemType system, bool initialState)
    {
        var writer = MessageWriter.Get();
        system.Serialize(writer, initialState);
        // The bytes are taken before Recycle gives the writer up.
        var bytes = writer.ToByteArray(includeHeader: false);
        writer.Recycle();
        return bytes;
    }

    internal static void Deserialize(ISystemType system, byte[] bytes, bool initialState)
    {
        var reader = MessageReader.Get(bytes);
        system.Deserialize(reader, initialState);
        reader.Recycle();
    }

    internal static PlainDoor[] Doors(params (int Id, SystemTypes Room, bool Auto)[] doors)
    {
        // The spread runs the Select at once, so the doors are created one time, in argument
        // order, and not again on each enumeration.
        return [.. doors.Select(d =>
        {
            var holder = new Engine.Core.GameObject("Door " + d.Id);
            PlainDoor door = d.Auto ? holder.AddComponent<AutoOpenDoor>() : holder.AddComponent<PlainDoor>();
            door.Id = d.Id;
            door.Room = d.Room;
            return door;
        })];
    }
}
