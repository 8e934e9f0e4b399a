/*
 * Checks the admin map's head counts: how icons are laid out, who is counted, the upper limit, and
 * what a comms sabotage does. Apart from the layout test, which needs no ship, a test calls Ship
 * first, because it fills the _ship field that AdminCentre reads. Place then moves people into the
 * room and Open shows the count map. Counts are not refreshed at once, so tests run several frames
 * of 0.02 s before reading them.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Hud.Map;

namespace Quorvane.Tests.Ui.Hud.Map;

public sealed class MapCountOverlayTests : IDisposable
{
    private readonly HudFixture _f = new(frameDelta: 0.02);
    private ShipStatus? _ship;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void SevenPeopleMakeACentredRowOfFiveAndOneOfTwo()
    {
        var area = new GameObject("Area").AddComponent<CounterArea>();
        var pool = area.GameObject.AddComponent<Quorvane.Core.Pooling.ObjectPoolBehavior>();
        pool.Blueprint = PersonIcon.Blueprint();
        area.Pool = pool;

        area.UpdateCount(7);

        var places = area.MyIcons.Select(i => i.Transform.LocalPosition).ToList();
        // Icons stand 0.3 apart and each row is centred by itself: five start at -2 × 0.3 = -0.6,
        // two at -0.5 × 0.3 = -0.15. The second row is 0.3 higher.
        Assert.Equal([-0.6f, -0.3f, 0f, 0.3f, 0.6f, -0.15f, 0.15f], places.Select(p => MathF.Round(p.X, 4)));
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0.3f, 0.3f], places.Select(p => MathF.Round(p.Y, 4)));

        area.UpdateCount(2);
        // Going from seven to two must hand five icons back to the pool and centre the remaining
        // row again.
        Assert.Equal(2, pool.InUse);
        Assert.Equal([-0.15f, 0.15f], area.MyIcons.Select(i => MathF.Round(i.Transform.LocalPosition.X, 4)));
    }

    [Fact]
    public void ABodyCountsAGhostDoesNotAndMoreThanTwentyCountAsTwenty()
    {
        Ship();
        var admin = AdminCentre();
        var ghost = _f.AddPlayer(1);
        ghost.Data!.IsDead = true;
        Place(ghost, admin);
        var body = _f.World.Templates.Instantiate(DeadBodyTemplate.Template);
        body.Transform.Position = new Vector3(admin + new Vector2(0.5f, 0f), 0f);
        Place(_f.Local, admin + new Vector2(-0.5f, 0f));

        var counts = Open();
        _f.Host.RunFrames(3);
        // The two are the body and the local player; the ghost stands in the same room and is left
        // out.
        Assert.Equal(2, Admin(counts).MyIcons.Count);

        // The ghost leaves first: a ghost among the twenty hits would take one off the capped count.
        Place(ghost, new Vector2(40f, 40f));
        // Adds 24 players, ids 2 to 25, which with the body and the local player makes 26, above
        // the limit. The integer division id / 5 picks the row, so they stand in a grid 0.2 apart
        // around the centre.
        for (byte id = 2; id < 26; id++)
        {
            Place(_f.AddPlayer(id), admin + new Vector2(((id % 5) * 0.2f) - 0.4f, ((id / 5) * 0.2f) - 0.4f));
        }

        _f.Host.RunFrames(8);
        Assert.Equal(MapCountOverlay.BufferSize, Admin(counts).MyIcons.Count);

        MapBehaviour.Instance!.Close();
        Assert.Empty(Admin(counts).MyIcons);
    }

    [Fact]
    public void ACommsSabotageTurnsItGreyWithAllCountsZeroWithinTwoTenths()
    {
        Ship();
        Place(_f.Local, AdminCentre());
        var counts = Open();
        _f.Host.RunFrames(3);
        Assert.Single(Admin(counts).MyIcons);
        Assert.Equal(MapCountOverlay.CountGreen, MapBehaviour.Instance!.ColorControl!.BaseColor);

        var comms = new GameObject("Comms").AddComponent<CommsStandIn>();
        _f.Local.MyTasks.Add(comms);
        // Ten frames of 0.02 s are the two tenths within which the change must show.
        _f.Host.RunFrames(10);

        Assert.True(counts.IsSab);
        Assert.Equal(Palette.DisabledGrey, MapBehaviour.Instance.ColorControl.BaseColor);
        Assert.True(counts.SabotageText!.GameObject.ActiveSelf);
        Assert.All(counts.CountAreas, a => Assert.Empty(a.MyIcons));

        _f.Local.MyTasks.Remove(comms);
        _f.Host.RunFrames(10);
        Assert.False(counts.IsSab);
        Assert.Single(Admin(counts).MyIcons);

        // Every counted room of the map has its area on the ship.
        _f.Log.AssertNotLogged(Engine.Diagnostics.LogLevel.Warning, "Couldn't find counter");
    }

    private MapCountOverlay Open()
    {
        _f.Hud.ShowMap(static m => m.ShowCountOverlay());
        var counts = MapBehaviour.Instance!.CountOverlay!.GetComponent<MapCountOverlay>()!;
        // Unlike a map the player can walk under, the count map must hold the player still while
        // it is open.
        Assert.True(MapBehaviour.Instance.IsOpenStopped);
        Assert.False(_f.Local.CanMove);
        return counts;
    }

    private static CounterArea Admin(MapCountOverlay counts) => counts.CountAreas.Single(a => a.RoomType == SystemTypes.Admin);

    private Vector2 AdminCentre()
    {
        var room = _ship!.FastRooms[SystemTypes.Admin].RoomArea!;
        var area = _ship.Map!.Rooms.First(r => r.Id == SystemTypes.Admin).Area;

        // Somewhere inside the room and off the furniture: a point a quarter of the way in from the first corner.
        var c = MapArt.Centroid(area);
        var corner = new Vector2(area[0].X, area[0].Y);
        Assert.NotNull(room);
        // At 0.75 the point lies three quarters of the way from the corner to the centroid: corner
        // (0,0) and centroid (4,4) give (3,3).
        return Vector2.Lerp(corner, c, 0.75f);
    }

    /// <summary>
    /// Keeps the old z, so the move changes only the place on the floor.
    /// </summary>
    private static void Place(Component player, Vector2 at) => player.Transform.Position = new Vector3(at, player.Transform.Position.Z);

    private void Ship()
    {
        using (_f.World.BeginBuild())
        {
            _ship = ShipBuilder.Build(ShipMapLoader.Load(ShipMapLoader.SpaceshipId), 2).GetComponent<ShipStatus>()!;
            _ship.MapBlueprint = MapBehaviour.Blueprint();
        }

        _f.Host.RunFrames(1);
    }

    private sealed class CommsStandIn : NormalPlayerTask, IHudOverrideTask
    {
    }
}
