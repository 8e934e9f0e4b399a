/*
 * Checks what mirroring does to ship map data: x is negated, polygon winding, ids and list order
 * are kept, and a second mirroring restores the map. The first four tests share one loaded
 * spaceship map and compare it with a fresh mirrored result, while the theory loads two other maps
 * by name and also runs the validator on them. Because the loaded map is the yardstick, mirroring
 * has to return new data and leave its argument as it was.
 */
using Quorvane.Game.Ship.Maps;

namespace Quorvane.Tests.Game.Ship.Maps;

public sealed class ShipMapMirrorTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, so a test that changed it would alter
    /// what the others compare against.
    /// </summary>
    private static readonly ShipMapData Spaceship = ShipMapLoader.LoadFile(ShipMapLoader.PathOf("spaceship"));

    [Fact]
    public void MirrorNegatesEveryXAndKeepsY()
    {
        var mirrored = ShipMapMirror.Mirror(Spaceship);

        Assert.True(mirrored.Mirrored);
        // The sequences are compared element by element, so this also requires the mirrored list
        // to keep its order and length.
        Assert.Equal(Spaceship.Consoles.Select(c => (-c.Position.X, c.Position.Y)), mirrored.Consoles.Select(c => (c.Position.X, c.Position.Y)));
        Assert.Equal(Spaceship.Vents.Select(v => (-v.Position.X, v.Position.Y)), mirrored.Vents.Select(v => (v.Position.X, v.Position.Y)));
        Assert.Equal(Spaceship.Doors.Select(d => (-d.Position.X, d.Position.Y)), mirrored.Doors.Select(d => (d.Position.X, d.Position.Y)));
        Assert.Equal(Spaceship.DummyLocations.Select(p => p.MirrorX()), mirrored.DummyLocations);
        Assert.Equal(Spaceship.MedScanner!.StandingPoint.MirrorX(), mirrored.MedScanner!.StandingPoint);
    }

    [Fact]
    public void MirrorKeepsTheWindingOfEveryPolygon()
    {
        var mirrored = ShipMapMirror.Mirror(Spaceship);

        for (var i = 0; i < Spaceship.Rooms.Count; i++)
        {
            // The sign of the area tells the winding, so equal signed areas mean equal size and
            // equal direction of travel.
            var before = MapGeometry.SignedArea(Spaceship.Rooms[i].Area);
            var after = MapGeometry.SignedArea(mirrored.Rooms[i].Area);
            Assert.Equal(before, after, 3);
            // Negating x alone turns the winding round: (0,0), (1,0), (0,1) has area +0.5, but
            // (0,0), (-1,0), (0,1) has -0.5. Reversing the point order restores the sign, hence
            // the Reverse here.
            Assert.Equal(Spaceship.Rooms[i].Area.Select(p => p.MirrorX()).Reverse(), mirrored.Rooms[i].Area);
        }

        Assert.All(Spaceship.Colliders.Zip(mirrored.Colliders), pair =>
            Assert.Equal(MapGeometry.SignedArea(pair.First.Points), MapGeometry.SignedArea(pair.Second.Points), 3));
    }

    [Fact]
    public void MirroringTwiceGivesBackTheMap()
    {
        var twice = ShipMapMirror.Mirror(ShipMapMirror.Mirror(Spaceship));

        // The flag toggles rather than being set to true, otherwise the serialised texts below
        // could describe differently flagged maps.
        Assert.False(twice.Mirrored);
        Assert.Equal(ShipMapLoader.Serialize(Spaceship), ShipMapLoader.Serialize(twice));
    }

    [Fact]
    public void MirrorKeepsVentLinksAndDoorOrder()
    {
        var mirrored = ShipMapMirror.Mirror(Spaceship);

        // Left and Right are compared unswapped: a vent keeps its links by slot even though the
        // linked vent now lies on the other side.
        Assert.Equal(Spaceship.Vents.Select(v => (v.Id, v.Left, v.Right, v.Center)), mirrored.Vents.Select(v => (v.Id, v.Left, v.Right, v.Center)));
        Assert.Equal(Spaceship.Doors.Select(d => (d.Id, d.Room)), mirrored.Doors.Select(d => (d.Id, d.Room)));
    }

    [Theory]
    [InlineData("headquarters")]
    [InlineData("airship")]
    public void MirroredOtherMapsStayValidAndMirrorTwiceIsTheOriginal(string file)
    {
        var map = ShipMapLoader.LoadFile(ShipMapLoader.PathOf(file));

        var mirrored = ShipMapMirror.Mirror(map);

        // An empty list is the validator's answer for a map without problems.
        Assert.Equal([], MapValidator.Validate(mirrored));
        Assert.Equal(map.DoorSensors.Select(s => s.Light.MirrorX()), mirrored.DoorSensors.Select(s => s.Light));
        Assert.Equal(map.SensorDoors.Select(d => d.Position.MirrorX()), mirrored.SensorDoors.Select(d => d.Position));
        Assert.Equal(ShipMapLoader.Serialize(map), ShipMapLoader.Serialize(ShipMapMirror.Mirror(mirrored)));
    }
}
