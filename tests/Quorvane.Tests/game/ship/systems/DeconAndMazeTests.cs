/*
 * Checks the decontamination chambers and the airship's electrical maze, both of which open and
 * shut doors as ship systems. Most chamber tests build a small one with the Chamber helper, start
 * it with RepairDamage and pass time by calling Detoriorate in fixed ticks. Maze tests build a
 * whole airship and take the system out of its Systems table. State goes through message writers
 * and readers inside one world, so no second app is needed. All of it runs inside _world.In, where
 * engine objects can be made.
 */
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Pellux;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Game.Ship.Systems;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class DeconAndMazeTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The command names the direction of travel, so heading up lets the player in by the lower
    /// door and out by the upper one, and heading down is the mirror image.
    /// </summary>
    [Theory]
    [InlineData(DeconSystem.HeadUpCmd, "lower", "upper")]
    [InlineData(DeconSystem.HeadDownCmd, "upper", "lower")]
    public void ACycleFromOutsideLastsNineSecondsWithTenSendsAndOpensTheEntryDoorFirst(byte code, string entry, string exit)
    {
        var (chamber, upper, lower) = _world.In(Chamber);
        var opened = new List<string>();
        var sends = 0;

        var seconds = _world.In(() =>
        {
            chamber.RepairDamage(null, code);
            var elapsed = 0f;
            while (true)
            {
                // The check comes before any time passes, so the change made by RepairDamage
                // counts as the first send. Write has to follow, because serializing clears the
                // flag; without it every later tick would count as a send.
                if (chamber.IsDirty)
                {
                    sends++;
                    Write(chamber);
                }

                Note(opened, upper.Opening, "upper");
                Note(opened, lower.Opening, "lower");
                // Idle is tested after the send and the doors have been noted, so the last change
                // is counted too. The 20 second limit ends a cycle that never finishes, and the
                // range check on the time then fails instead of the test hanging.
                if (chamber.CurState == DeconSystem.States.Idle || elapsed > 20f)
                {
                    return elapsed;
                }

                chamber.Detoriorate(Time.FixedDeltaTime);
                elapsed += Time.FixedDeltaTime;
            }
        });

        // Time is added up in fixed ticks, so the total can land slightly off nine seconds; the
        // range allows for that.
        Assert.InRange(seconds, 8.95f, 9.1f);
        Assert.Equal(10, sends);
        Assert.Equal([entry, exit], opened);
        Assert.False(upper.Opening || lower.Opening);
    }

    [Fact]
    public void AClientReceivingTwoSecondsClosedShutsBothDoorsAndShowsTheFirstThird()
    {
        var (chamber, upper, lower) = _world.In(Chamber);
        _world.In(() =>
        {
            // One door is opened first, so that finding both shut afterwards shows the received
            // state was applied.
            upper.SetDoorway(true);
            // The first byte is the time left in whole seconds and the second is the state, so
            // this reads as two seconds left while closed.
            var reader = MessageReader.Get([2, (byte)DeconSystem.States.Closed]);
            chamber.Deserialize(reader, false);
            reader.Recycle();
        });

        Assert.Equal(2f, chamber.Timer);
        Assert.False(upper.Opening || lower.Opening);

        // SetSecond(1, 3) over ten digits: the ceiling of 9 / 3.
        Assert.Equal(3, chamber.FloorText!.Shown);
    }

    [Fact]
    public void ACodeWhileBusyIsIgnoredAndFromInsideOpensOneDoorWithoutSpraying()
    {
        var (chamber, upper, lower) = _world.In(Chamber);

        var state = _world.In(() =>
        {
            chamber.RepairDamage(null, DeconSystem.HeadUpInsideCmd);
            // This arrives while the first command is still being carried out. The state below
            // still heads up, so the second command neither replaced it nor was added to it.
            chamber.RepairDamage(null, DeconSystem.HeadDownCmd);
            return chamber.CurState;
        });

        Assert.Equal(DeconSystem.States.Exit | DeconSystem.States.HeadingUp, state);
        Assert.True(upper.Opening);
        Assert.False(lower.Opening);
    }

    [Fact]
    public void AControlIsUnusableDuringACycleAndForSixSecondsAfterItsUse()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        var (chamber, _, _) = _world.In(Chamber);
        var control = _world.In(() =>
        {
            var button = new GameObject("Control").AddComponent<DeconControl>();
            button.Transform.Position = new Vector3(0.5f, 0.1f, 0f);
            button.System = chamber;
            return button;
        });

        // Asks the control anew on each call, so the same question can be put before, during and
        // after the cycle.
        bool Usable() => _world.In(() =>
        {
            control.CanUse(local.Data!, out var can, out _);
            return can;
        });

        Assert.True(Usable());
        _world.In(() =>
        {
            // Use only reaches the chamber through this handler, so it must be set before the
            // control is used.
            control.OnUse = () => chamber.RepairDamage(local, DeconSystem.HeadDownCmd);
            control.Use();
        });
        Assert.Equal(DeconSystem.States.Enter, chamber.CurState);
        Assert.False(Usable());

        _world.In(() =>
        {
            // Ten seconds outlast the nine second cycle. Only the chamber is ticked and the world
            // is not stepped, so the control's cooldown stays at its full length.
            for (var t = 0f; t < 10f; t += Time.FixedDeltaTime)
            {
                chamber.Detoriorate(Time.FixedDeltaTime);
            }
        });
        Assert.Equal(DeconSystem.States.Idle, chamber.CurState);
        Assert.Equal(DeconControl.CooldownDuration, control.Cooldown);
        // The chamber is idle by now, so the cooldown alone keeps the control unusable.
        Assert.False(Usable());

        // World steps, unlike the chamber ticks above, run the cooldown down, and 400 of them are
        // enough to end it.
        _world.Step(400);
        Assert.True(Usable());
    }

    [Fact]
    public void TheSprayIsSilentOutsideTheChamber()
    {
        // The chamber area is two units wide around the origin and so reaches to x = 1, which
        // leaves a player at x = 5 well outside.
        var local = _world.AddPlayer(0, new Vector2(5f, 0f), local: true);
        var (chamber, _, _) = _world.In(Chamber);
        _world.In(() => chamber.RepairDamage(null, DeconSystem.HeadDownCmd));
        _world.In(() =>
        {
            for (var t = 0f; t < 3.5f; t += Time.FixedDeltaTime)
            {
                chamber.Detoriorate(Time.FixedDeltaTime);
            }
        });
        _world.Step();
        // This makes the silence below meaningful: the sprayers are running, so a volume of 0
        // comes from where the player stands.
        Assert.True(chamber.SprayersRunning);

        var outside = _world.In(chamber.SprayVolume);
        // Taking away the collider offset puts the player's collider, not just its pivot, at the
        // centre of the chamber. The step that follows lets the world take in the move before the
        // volume is read again.
        _world.In(() => local.SnapTo(Vector2.Zero - local.ColliderOffset));
        _world.Step();
        var inside = _world.In(chamber.SprayVolume);

        Assert.Equal(0f, outside);
        Assert.True(inside > 0f);
    }

    [Fact]
    public void TheHeadquartersRegistersBothChambersUnderTheirKeys()
    {
        var ship = _world.In(() => ShipBuilder.Build(ShipMapLoader.HeadquartersId, 3).GetComponent<ShipStatus>()!);

        Assert.IsType<DeconSystem>(ship.Systems![SystemTypes.Decontamination]);
        Assert.IsType<DeconSystem>(ship.Systems[SystemTypes.Decontamination2]);
        Assert.NotNull(ship.GetComponent<SecurityLogBehaviour>());
        Assert.Equal(3, ship.GetComponentsInChildren<SecurityLogger>().Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheMazeOpensOneExitAndATreeThroughEveryCell(int seed)
    {
        var ship = _world.In(() =>
        {
            // Seeding before the ship is built makes each row's maze repeatable, so a failing seed
            // can be run again.
            UniformRandom.Seed(seed);
            return ShipBuilder.Build(ShipMapLoader.AirshipId, 4).GetComponent<ShipStatus>()!;
        });
        // The same key holds a DeconSystem on the headquarters map, so the type behind it depends
        // on the map that was built.
        var maze = (ElectricalDoors)ship.Systems![SystemTypes.Decontamination];
        // This offline world is no host, so the maze is laid here as the host's table would lay it.
        _world.In(maze.Initialize);
        Assert.Single(maze.LeftExits.Doors, d => d.IsOpen);
        var between = maze.Doors.Where(d => !maze.LeftExits.Doors.Contains(d) && d.IsOpen).ToList();
        // A tree over n cells has n - 1 links, so nine rooms would need eight open doors. Together
        // with the check below that every room is reached, this count rules out loops.
        Assert.Equal(maze.Rooms.Count - 1, between.Count);
        Assert.True(maze.IsDirty);

        // Every cell is reached from the start through open doors.
        var reached = new HashSet<ElectricalDoors.DoorSet> { maze.Rooms[0] };
        // The doors come in no useful order, so one pass may skip a door whose rooms are reached
        // only later. Passes repeat until one adds nothing.
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var door in between)
            {
                var sides = maze.Rooms.Where(r => r.Doors.Contains(door)).ToList();
                // Exactly one reached side means the door leads somewhere new. With none it cannot
                // be used yet, and with two it adds nothing.
                if (sides.Count(reached.Contains) == 1)
                {
                    reached.UnionWith(sides);
                    grew = true;
                }
            }
        }

        Assert.Equal(maze.Rooms.Count, reached.Count);
    }

    [Fact]
    public void AClientOpensExactlyTheDoorsWhoseBitsAreSet()
    {
        var ship = _world.In(() => ShipBuilder.Build(ShipMapLoader.AirshipId, 4).GetComponent<ShipStatus>()!);
        var maze = (ElectricalDoors)ship.Systems![SystemTypes.Decontamination];
        // Bits 0, 2, 10 and 13 are set, counted from the right, so those four doors should open
        // and the others be shut.
        const uint Bits = 0b10_0100_0000_0101;

        _world.In(() =>
        {
            var writer = MessageWriter.Get();
            writer.Write(Bits);
            var reader = MessageReader.Get(writer.ToByteArray(includeHeader: false));
            writer.Recycle();
            maze.Deserialize(reader, true);
            reader.Recycle();
        });

        for (var i = 0; i < maze.Doors.Count; i++)
        {
            Assert.Equal((Bits & (1u << i)) != 0, maze.Doors[i].IsOpen);
        }

        // Writing the state out again gives the same number, so reading and writing agree on which
        // bit belongs to which door.
        Assert.Equal(Bits, _world.In(() => Read(maze)));
    }

    /// <summary>
    /// Gets the door bits by the route a client would see: the maze is serialized as an update, and
    /// the bytes are read back as one unsigned integer.
    /// </summary>
    private static uint Read(ElectricalDoors maze)
    {
        var writer = MessageWriter.Get();
        maze.Serialize(writer, false);
        var reader = MessageReader.Get(writer.ToByteArray(includeHeader: false));
        writer.Recycle();
        var bits = reader.ReadUInt32();
        reader.Recycle();
        return bits;
    }

    /// <summary>
    /// Called on every tick, it adds a door only when it is open and was not the last one noted, so
    /// a door that stays open is listed once. The list therefore gives the order of opening.
    /// </summary>
    private static void Note(List<string> opened, bool open, string door)
    {
        if (open && (opened.Count == 0 || opened[^1] != door))
        {
            opened.Add(door);
        }
    }

    /// <summary>
    /// The bytes are thrown away; the call matters because serializing resets IsDirty, as sending
    /// the state would.
    /// </summary>
    private static void Write(DeconSystem chamber)
    {
        var writer = MessageWriter.Get();
        chamber.Serialize(writer, false);
        writer.Recycle();
    }

    /// <summary>
    /// Builds a chamber at the origin with a two by two trigger area, two doors and a digit
    /// display. It creates game objects, so callers pass it to _world.In.
    /// </summary>
    private static (DeconSystem Chamber, ManualDoor Upper, ManualDoor Lower) Chamber()
    {
        var holder = new GameObject("Chamber");
        var chamber = holder.AddComponent<DeconSystem>();
        var area = holder.AddComponent<Engine.Physics.BoxCollider2D>();
        area.Size = new Vector2(2f, 2f);
        area.IsTrigger = true;
        chamber.RoomArea = area;
        var upper = new GameObject("Upper").AddComponent<ManualDoor>();
        var lower = new GameObject("Lower").AddComponent<ManualDoor>();
        chamber.UpperDoor = upper;
        chamber.LowerDoor = lower;
        chamber.FloorText = new GameObject("Digits").AddComponent<DecontamNumController>();
        return (chamber, upper, lower);
    }
}
