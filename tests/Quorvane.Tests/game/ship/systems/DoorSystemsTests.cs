/*
 * Covers two systems that shut a room's doors: AutoDoorsSystemType, whose doors reopen by
 * themselves, and DoorsSystemType, whose doors wait for an open code. It also checks how single
 * doors move and keep time. The helpers Doors, Serialize and Deserialize come in through the
 * static using, and the byte lists in the asserts spell out the state each system sends. Time
 * passes through Detoriorate for the systems and through world steps for a door on its own.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing;
using static Quorvane.Tests.Game.Ship.Systems.SabotageSystemTypeTests;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class DoorSystemsTests : IDisposable
{
    private readonly SeededWorld _world = new(5);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AnAutoDoorsRoomShutReopensAfterTenSecondsWithTwentyLeftOnItsWait()
    {
        var doors = Doors((0, SystemTypes.Cafeteria, true), (1, SystemTypes.Cafeteria, true), (2, SystemTypes.MedBay, true));
        var system = new AutoDoorsSystemType(doors);
        system.CloseDoorsOfType(SystemTypes.Cafeteria);
        Assert.True(system.IsActive);
        Assert.Equal(30f, system.GetTimer(SystemTypes.Cafeteria));
        Assert.Equal(0f, system.GetTimer(SystemTypes.MedBay));
        // Admin has no door in this list, and asking for its timer gives 0 instead of failing.
        Assert.Equal(0f, system.GetTimer(SystemTypes.Admin));

        for (var i = 0; i < 10; i++)
        {
            system.Detoriorate(1f);
        }

        Assert.False(system.IsActive);
        Assert.All(doors, d => Assert.True(d.Open));
        // The wait starts at 30 when the room is shut and keeps running after the doors reopen: 30
        // less ten ticks of one second leaves 20.
        Assert.Equal(20f, system.GetTimer(SystemTypes.Cafeteria), 3);
    }

    [Fact]
    public void AutoDoorsStatesAreEveryDoorInitiallyAndOnlyTheChangedInADelta()
    {
        var doors = Doors((0, SystemTypes.Cafeteria, true), (1, SystemTypes.MedBay, true), (2, SystemTypes.Cafeteria, true));
        var system = new AutoDoorsSystemType(doors);
        // The full state is one byte per door in list order, 1 for open, with no mask in front.
        // Sending it leaves the system clean.
        Assert.Equal([1, 1, 1], Serialize(system, initialState: true));
        Assert.False(system.IsDirty);

        system.CloseDoorsOfType(SystemTypes.Cafeteria);
        // Doors 0 and 2 belong to the cafeteria, which gives 1 + 4 = 5.
        Assert.Equal(0b101u, system.DirtyBits);
        // An update starts with the mask and then has one byte for each set bit, lowest door
        // first, so the two zeros belong to doors 0 and 2.
        Assert.Equal([0b101, 0, 0], Serialize(system, initialState: false));
        Assert.False(system.IsDirty);

        var copies = Doors((0, SystemTypes.Cafeteria, true), (1, SystemTypes.MedBay, true), (2, SystemTypes.Cafeteria, true));
        var copy = new AutoDoorsSystemType(copies);
        // Only bit 2 is set, so the single byte after the mask shuts door 2 and the other doors
        // keep their state.
        Deserialize(copy, [0b100, 0], initialState: false);
        Assert.Equal([true, true, false], copies.Select(d => d.Open));
        Deserialize(copy, [0, 0, 1], initialState: true);
        Assert.Equal([false, false, true], copies.Select(d => d.Open));
    }

    [Fact]
    public void APlanetBaseDoorStaysShutAfterItsWaitUntilItsConsoleOpensIt()
    {
        var doors = Doors((0, SystemTypes.Office, false), (1, SystemTypes.Office, false), (2, SystemTypes.Admin, false));
        var system = new DoorsSystemType(doors);
        system.CloseDoorsOfType(SystemTypes.Office);
        // Unlike the automatic doors, shut doors here do not make the system active.
        Assert.False(system.IsActive);
        // The wait is 30 seconds, so 31 ticks run one past its end; the timer stops at 0 and does
        // not go negative.
        for (var i = 0; i < 31; i++)
        {
            system.Detoriorate(1f);
        }

        Assert.Equal(0f, system.GetTimer(SystemTypes.Office));
        Assert.False(doors[0].Open);
        // 0x41 is the open code 0x40 with door number 1 in the low bits. Door 0 is in the same
        // room and stays shut, so the code works on one door, not on a room.
        system.RepairDamage(null, 0x41);
        Assert.Equal([false, true, true], doors.Select(d => d.Open));
    }

    [Fact]
    public void AnOpenCodeForADoorPastTheListIsLogged()
    {
        using var log = new LogCapture().Expect(LogLevel.Warning, "Couldn't find door");
        var system = new DoorsSystemType(Doors((0, SystemTypes.Office, false)));
        system.RepairDamage(null, 0x40 | 9);
        Assert.Single(log.Lines, l => l.Message == "Couldn't find door 9");
        // The system is marked for sending even though no door matched the code.
        Assert.True(system.IsDirty);
    }

    [Fact]
    public void ThePlanetBaseStateHoldsTheRoomTimersThenEveryDoor()
    {
        var doors = Doors((0, SystemTypes.Office, false), (1, SystemTypes.Admin, false));
        var system = new DoorsSystemType(doors);
        Assert.Equal([0, 1, 1], Serialize(system, initialState: true));
        system.CloseDoorsOfType(SystemTypes.Admin);
        // The state begins with the number of room timers, then gives each one as a room byte and
        // a four byte float, then one byte per door. Here that makes 1 + 1 + 4 + 2 = 8 bytes.
        Assert.Equal([1, (byte)SystemTypes.Admin, .. BitConverter.GetBytes(30f), 1, 0], Serialize(system, initialState: false));

        var copies = Doors((0, SystemTypes.Office, false), (1, SystemTypes.Admin, false));
        var copy = new DoorsSystemType(copies);
        Deserialize(copy, [1, (byte)SystemTypes.Admin, .. BitConverter.GetBytes(12f), 1, 0], initialState: false);
        Assert.Equal(12f, copy.GetTimer(SystemTypes.Admin));
        Assert.False(copies[1].Open);
    }

    [Fact]
    public void AShuttingDoorGrowsAcrossItsDoorwayOverATenthOfASecond()
    {
        var holder = new Engine.Core.GameObject("Door 0");
        var box = holder.AddComponent<Engine.Physics.BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(0.3f, 2f);
        var door = holder.AddComponent<PlainDoor>();
        door.Collider = box;
        _world.World.Step(1f / 30f);

        door.SetDoorway(false);
        _world.World.Step(1f / 30f);
        // One step is a third of the tenth of a second, so the box should be partly grown, near
        // 0.1 of its 0.3 width. The range leaves room on both sides of that.
        Assert.InRange(box.Size.X, 0.0001f, 0.2f);
        Assert.Equal(2f, box.Size.Y);
        // Four more steps make five in all, about 0.17 seconds, which is past the end of the
        // movement.
        for (var i = 0; i < 4; i++)
        {
            _world.World.Step(1f / 30f);
        }

        Assert.Equal(0.3f, box.Size.X, 4);
        Assert.True(box.Enabled);
    }

    [Fact]
    public void AnOpenStateForAnOpenDoorChangesNothingAndAShutOneStartsTheAutoTimers()
    {
        var sounds = Quorvane.Core.Audio.SoundManager.Instance;
        var door = (AutoOpenDoor)Doors((0, SystemTypes.Cafeteria, true))[0];
        _world.World.Step(1f / 30f);
        // The player count is taken before the call, so an opening sound for a door that is
        // already open would show as a difference.
        var before = sounds.SoundPlayers.Count;
        door.SetDoorway(true);
        Assert.Equal(before, sounds.SoundPlayers.Count);
        Assert.Equal(0f, door.ClosedTimer);
        Assert.Equal(0f, door.CooldownTimer);

        door.SetDoorway(false);
        // Shutting the door starts both timers at once: 10 seconds until it reopens and 30 until
        // the wait is over.
        Assert.Equal((10f, 30f), (door.ClosedTimer, door.CooldownTimer));
        Assert.Contains(sounds.SoundPlayers, p => p is Quorvane.Core.Audio.DynamicSound { Name: "Door 0" });
    }
}
