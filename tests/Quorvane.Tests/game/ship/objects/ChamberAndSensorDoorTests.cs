/*
 * Tests two kinds of sliding door by stepping a seeded world at 30 frames a second: one that opens
 * by itself when a player's collider is near, and one that is told to open or shut. Progress is
 * read from Percent, which runs from 0 when shut to 1 when open. A last test builds the
 * headquarters map and checks that its sensor doors come with their parts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Objects.Doors;
using Quorvane.Testing;

namespace Quorvane.Tests.Game.Ship.Objects;

public sealed class ChamberAndSensorDoorTests : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no door or walker carries over
    /// between tests.
    /// </summary>
    private readonly SeededWorld _world = new(2);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ASensorDoorOpensWhileAPlayerIsNearAndShutsOnceTheyLeave()
    {
        var door = new GameObject("Sensor").AddComponent<SensorDoor>();
        door.OpenDuration = 0.3f;
        // The walker has only the players' layer and a circle collider, which is all the door
        // needs to notice it.
        var walker = new GameObject("Walker") { Layer = Layers.Players };
        walker.Transform.Position = new Vector3(10f, 0f, 0f);
        walker.AddComponent<CircleCollider2D>().Radius = 0.2f;
        Steps(6);
        Assert.False(door.Opening);

        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        Steps(4);
        Assert.True(door.Opening);
        // Ten frames are 0.33 seconds, just over the door's OpenDuration of 0.3, so the slide has
        // time to finish.
        Steps(10);
        Assert.Equal(1f, door.Percent);

        walker.Transform.Position = new Vector3(5f, 0f, 0f);
        Steps(4);
        Assert.False(door.Opening);
        Steps(10);
        Assert.Equal(0f, door.Percent);
    }

    [Fact]
    public void AChambersDoorBlocksWhileShutAndSlidesOpenOverItsDuration()
    {
        var holder = new GameObject("Chamber door");
        var box = holder.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.3f);
        var door = holder.AddComponent<ManualDoor>();
        door.Collider = box;
        Steps(1);

        door.SetDoorway(false);
        Assert.True(box.Enabled);
        Steps(10);
        // The collider keeps its full thickness while the door stays shut.
        Assert.Equal(0.3f, box.Size.Y, 4);
        Assert.Equal(0f, door.Percent);

        door.SetDoorway(true);
        // The way is free as soon as the door is told to open, while the slide is still to come.
        Assert.False(box.Enabled);
        Steps(5);
        // Five frames (0.17 seconds) must leave the door part way, and fifteen in all (0.5
        // seconds) must finish it.
        Assert.InRange(door.Percent, 0.01f, 0.99f);
        Steps(10);
        Assert.Equal(1f, door.Percent);
    }

    [Fact]
    public void TheHeadquartersBuildsItsSlidingDoors()
    {
        var ship = ShipBuilder.Build(ShipMapLoader.HeadquartersId, 2);
        var doors = ship.GetComponentsInChildren<SensorDoor>();
        Assert.Equal(2, doors.Count);
        Assert.All(doors, d => Assert.NotNull(d.LeftSide));
    }

    private void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.World.Step(Frame);
        }
    }
}
