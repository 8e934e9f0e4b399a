/*
 * Checks the ship map: how the key and the HUD open and close it, which task icons it shows and
 * where, and where it puts the player's own marker. A test first calls Ship, which builds a ship
 * with a map blueprint, then picks a task kind by its number of consoles with KindWithConsoles and
 * gives the local player tasks with AddTask. It opens the map through the HUD and reads the icons
 * from the task overlay's Data, whose keys are the task's name followed by an index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Seams;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Ui.Hud.Map;

namespace Quorvane.Tests.Ui.Hud.Map;

public sealed class MapBehaviourTests : IDisposable
{
    private readonly HudFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheMapKeyOpensAndClosesTheNormalMapAndClosesTheAdminMap()
    {
        Ship(ShipMapLoader.SpaceshipId);

        _f.Host.Input.Press(Key.Tab);
        _f.Host.RunFrames(2);
        var map = MapBehaviour.Instance!;
        Assert.Same(map, _f.World.GetService<IMapBehaviour>());
        Assert.True(map.IsOpen);
        Assert.Equal(MapBehaviour.LocalPlace, map.Transform.LocalPosition);
        Assert.False(_f.Hud.ReportButton!.GameObject.ActiveSelf);

        _f.Host.Input.Press(Key.Tab);
        _f.Host.RunFrames(2);
        Assert.False(map.IsOpen);
        Assert.True(_f.Hud.ReportButton.GameObject.ActiveSelf);

        // The count map hides the here-point. The key then closes that map instead of switching it
        // to the normal one, and closing must bring the here-point back for the next use.
        _f.Hud.ShowMap(static m => m.ShowCountOverlay());
        Assert.True(map.IsOpen);
        Assert.False(map.HerePoint!.GameObject.ActiveSelf);
        _f.Host.Input.Press(Key.Tab);
        _f.Host.RunFrames(2);
        Assert.False(map.IsOpen);
        Assert.True(map.HerePoint.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheHudOpensTheOverlayTheShipOfAMatchCarriesAndNoneForAShipWithout()
    {
        GameObject bare;
        using (_f.World.BeginBuild())
        {
            // This ship is built without setting a blueprint, so the request must create no map at
            // all, not merely a closed one.
            bare = ShipBuilder.Build(ShipMapLoader.SpaceshipId, 2);
        }

        _f.Host.RunFrames(1);
        Assert.Null(bare.GetComponent<ShipStatus>()!.MapBlueprint);
        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        Assert.Null(MapBehaviour.Instance);
        // The bare ship is destroyed, and a frame run, before the second one is spawned, so the
        // HUD cannot pick the ship without a map.
        EngineObject.Destroy(bare);
        _f.Host.RunFrames(1);

        // The ship a match spawns is the composition root's, which hands it the overlay.
        using (_f.World.BeginBuild())
        {
            _f.World.Templates.Instantiate(Quorvane.QuorvaneGame.CreateSpawnables()[(int)Quorvane.QuorvaneGame.FirstShipSpawnId]);
        }

        _f.Host.RunFrames(1);
        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        Assert.True(MapBehaviour.Instance!.IsOpen);
    }

    [Fact]
    public void ATaskWithTwoConsolesShowsTwoIconsAndStartedOrRepairIconsPulseOutlined()
    {
        var ship = Ship(ShipMapLoader.SpaceshipId);
        var (kind, consoles) = KindWithConsoles(ship, 2);
        var plain = AddTask(kind, "Plain");
        // Step 1 of 3 makes this task started but unfinished, while "Plain" stays at step 0.
        var started = AddTask(kind, "Started", step: 1, maxStep: 3);

        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        var layer = MapBehaviour.Instance!.TaskOverlay!;

        // Each task has one icon per console, so two tasks on two consoles give four keys, sorted
        // here because their order does not matter.
        Assert.Equal(["Plain0", "Plain1", "Started0", "Started1"], layer.Data.Keys.Order());
        var icon = layer.Data["Plain0"];
        Assert.Equal(MapTaskOverlay.TaskYellow, icon.Rend!.Color);
        Assert.Equal(new Vector3(0.3f), icon.Transform.LocalScale);
        Assert.False(icon.Outlined);
        Assert.False(icon.AlphaPulse!.Enabled);
        Assert.True(layer.Data["Started0"].Outlined);
        Assert.True(layer.Data["Started0"].AlphaPulse!.Enabled);
        // Map positions are world positions divided by the ship's scale. Both tasks use the same
        // consoles, so it does not matter which icon is found there.
        var p = consoles[0].Position2D / ship.MapScale;
        Assert.Contains(layer.Data.Values, i => Vector2.Distance(new Vector2(i.Transform.LocalPosition.X, i.Transform.LocalPosition.Y), p) < 1e-4f);

        // At a peak of its pulse a started icon swells by up to a tenth.
        var sizes = new List<float>();
        // The phase of the pulse is not known, so thirty frames are sampled: all must stay in
        // range and at least one must exceed 0.3, which an icon that never pulses would fail.
        for (var i = 0; i < 30; i++)
        {
            _f.Host.RunFrames(1);
            sizes.Add(layer.Data["Started0"].Transform.LocalScale.X);
        }

        Assert.All(sizes, s => Assert.InRange(s, 0.3f, 0.4f + 1e-4f));
        Assert.Contains(sizes, s => s > 0.3f);
        Assert.True(plain.HasLocation && started.HasLocation);
    }

    [Fact]
    public void ARepairIsRedAndPulsing()
    {
        var ship = Ship(ShipMapLoader.SpaceshipId);
        var (kind, _) = KindWithConsoles(ship, 1);
        AddTask(kind, "Repair", repair: true);

        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        var icon = MapBehaviour.Instance!.TaskOverlay!.Data["Repair0"];

        Assert.Equal(MapTaskOverlay.RepairRed, icon.AlphaPulse!.BaseColor);
        Assert.True(icon.AlphaPulse.Enabled);
        // The task is at step 0, so the outline and pulse come from its being a repair, not from
        // its being started.
        Assert.True(icon.Outlined);
    }

    [Fact]
    public void ATaskWhoseLocationChangesMovesItsIconAndClosingLeavesNoIconBehind()
    {
        var ship = Ship(ShipMapLoader.SpaceshipId);
        var (kind, consoles) = KindWithConsoles(ship, 1);
        var task = AddTask(kind, "Moving");
        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        var map = MapBehaviour.Instance!;
        // The pool's count reveals leaks: had re-placing taken a new icon without giving back the
        // old one, it would read 2.
        var pool = map.TaskOverlay!.Icons!;
        Assert.Equal(1, pool.InUse);

        // The console moves; the task says its place changed and the next frame re-places its icon under the same key.
        consoles[0].Transform.Position += new Vector3(4.4f, 0f, 0f);
        task.LocationDirty = true;
        _f.Host.RunFrames(1);

        Assert.Equal(1, pool.InUse);
        Assert.Equal(consoles[0].Position2D.X / ship.MapScale, map.TaskOverlay.Data["Moving0"].Transform.LocalPosition.X, 4);
        // The overlay clears the flag once it has moved the icon, so one change leads to one
        // re-placing.
        Assert.False(task.LocationDirty);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level >= Engine.Diagnostics.LogLevel.Warning);

        // Closing returns the icons at once; no frame is run before the checks.
        map.Close();
        Assert.Equal(0, pool.InUse);
        Assert.Empty(map.TaskOverlay.Data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHerePointAndTheIconsLandWhereThePictureDrawsThePlayersRoom(bool mirrored)
    {
        var ship = Ship(ShipMapLoader.SpaceshipId, mirrored);
        var admin = ship.FastRooms[SystemTypes.Admin];
        var centre = MapArt.Centroid(ship.Map!.Rooms.First(r => r.Id == SystemTypes.Admin).Area);
        _f.Local.Transform.Position = new Vector3(centre, _f.Local.Transform.Position.Z);

        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        _f.Host.RunFrames(2);
        var map = MapBehaviour.Instance!;
        var sign = mirrored ? -1f : 1f;

        // The picture draws the room's area at x times the ship's sign; the here-point sits inside that drawing.
        var here = map.HerePoint!.Transform.LocalPosition;
        var at = _f.Local.Transform.Position;
        // Only x takes the sign. With a scale of 4, say, a player at x 8 is marked at 2, or at -2
        // on a mirrored ship.
        Assert.Equal(at.X / ship.MapScale * sign, here.X, 3);
        Assert.Equal(at.Y / ship.MapScale, here.Y, 3);
        var drawn = ship.Map.Rooms.First(r => r.Id == SystemTypes.Admin).Area.Select(q => new Vector2(q.X / ship.MapScale * sign, q.Y / ship.MapScale)).ToList();
        Assert.True(Inside(drawn, new Vector2(here.X, here.Y)), $"the here-point {here} is outside the drawn room");
        // The icon layer is mirrored through its own x scale, whereas the here-point carries the
        // sign in its position.
        Assert.Equal(sign, MathF.Sign(map.TaskOverlay!.Transform.LocalScale.X));
        Assert.NotNull(admin);
    }

    [Fact]
    public void TheNormalMapDoesNotOpenWhileThePlayerCannotMoveAndShowsNoIconsUnderCommsSabotage()
    {
        var ship = Ship(ShipMapLoader.SpaceshipId);
        var (kind, _) = KindWithConsoles(ship, 1);
        AddTask(kind, "Some");
        _f.Local.Moveable = false;
        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        // The request still creates the map instance; it just stays closed while the player cannot
        // move.
        Assert.False(MapBehaviour.Instance!.IsOpen);

        _f.Local.Moveable = true;
        var comms = new GameObject("Comms").AddComponent<CommsStandIn>();
        comms.Transform.SetParent(_f.Local.Transform);
        _f.Local.MyTasks.Add(comms);
        _f.Hud.ShowMap(static m => m.ShowNormalMap());
        _f.Host.RunFrames(1);

        Assert.True(MapBehaviour.Instance.IsOpen);
        // The task "Some" is still in the player's list: the sabotage hides its icon but does not
        // keep the map from opening.
        Assert.Empty(MapBehaviour.Instance.TaskOverlay!.Data);
    }

    /// <summary>
    /// Counts the edges that a ray from p towards greater x crosses; an odd number means inside.
    /// For the square (0,0), (2,0), (2,2), (0,2) and p (1,1), only the edge at x 2 lies to the
    /// right, so the answer is true; from (3,1) none does. An empty list gives false.
    /// </summary>
    private static bool Inside(List<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is tested too.
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // The two y comparisons differ only if the edge spans p's height, which skips level
            // edges and so keeps the divisor from being zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Mirrors the map before building, so the ship's objects and its Map share the same
    /// coordinates. The frame at the end runs after the build scope closes, so the ship is up
    /// before a test uses it.
    /// </summary>
    private ShipStatus Ship(byte mapId, bool mirrored = false)
    {
        ShipStatus ship;
        using (_f.World.BeginBuild())
        {
            var map = ShipMapLoader.Load(mapId);
            ship = ShipBuilder.Build(mirrored ? ShipMapMirror.Mirror(map) : map, 2).GetComponent<ShipStatus>()!;
            ship.MapBlueprint = MapBehaviour.Blueprint();
        }

        _f.Host.RunFrames(1);
        return ship;
    }

    // A task kind that the default console rule serves at exactly n consoles of the ship.
    private static (TaskTypes Kind, List<Quorvane.Game.Ship.Objects.Consoles.Console> Consoles) KindWithConsoles(ShipStatus ship, int n)
    {
        // These kinds are left out because a match by console count alone is only valid for kinds
        // under the default rule.
        var special = new[] { TaskTypes.FuelEngines, TaskTypes.EmptyGarbage, TaskTypes.AlignEngineOutput, TaskTypes.FixWiring, TaskTypes.VentCleaning, TaskTypes.RecordTemperature, TaskTypes.ResetBreakers, TaskTypes.SortRecords, TaskTypes.CleanToilet };
        // Distinct counts a console once even if it lists a kind twice. First throws if no kind
        // has exactly n consoles, so a changed ship fails here and not in a later check.
        var group = ship.AllConsoles.SelectMany(c => c.TaskTypes.Distinct().Select(t => (t, c)))
            .GroupBy(x => x.t)
            .First(g => g.Count() == n && !special.Contains(g.Key));
        return (group.Key, [.. group.Select(x => x.c)]);
    }

    /// <summary>
    /// Adds a task to the local player's list. The name becomes the start of its icon keys, so
    /// tasks in one test need different names; a step of 0 means not started.
    /// </summary>
    private NormalPlayerTask AddTask(TaskTypes kind, string name, int step = 0, int maxStep = 1, bool repair = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_f.Local.Transform);
        NormalPlayerTask task = repair ? go.AddComponent<RepairStandIn>() : go.AddComponent<NormalPlayerTask>();
        task.TaskType = kind;
        task.HasLocation = true;
        task.MaxStep = maxStep;
        task.StepCounter = step;
        _f.Local.MyTasks.Add(task);
        return task;
    }

    /// <summary>
    /// The interface alone marks the task as a repair, so no members are needed.
    /// </summary>
    private sealed class RepairStandIn : NormalPlayerTask, IEmergencyTask
    {
    }

    /// <summary>
    /// The interface alone makes the task count as a comms sabotage for the map.
    /// </summary>
    private sealed class CommsStandIn : NormalPlayerTask, IHudOverrideTask
    {
    }
}
