/*
 * Tests what the local player finds around it: usable objects and their outlines, bodies to
 * report, and the impostor's kill target. Each test places players, consoles, bodies or walls at
 * chosen coordinates in a MatchWorld, steps it so that the scan runs, and reads the outcome from
 * the player and from the recorded button states. The local player stands at the origin, so an
 * object's coordinates also give its distance. Crewmate and Body build the common pieces, and
 * access to world objects goes through the world's In.
 */
using System.Numerics;
using Engine.Testing;
using Quorvane.Game.Players;
using Quorvane.Game.Players.Bodies;
using Quorvane.Game.Ship.Objects.Consoles;
using Quorvane.Game.Records;
using TaskConsole = Quorvane.Game.Ship.Objects.Consoles.Console;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerScanTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void OfTwoUsablesAtTheSameDistanceTheFirstFoundIsTheTargetAndBothAreOutlined()
    {
        var local = Crewmate();
        var left = _world.AddConsole<TaskConsole>(new Vector2(-0.5f, 0f));
        var right = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));
        _world.Step(3);

        _world.In(() =>
        {
            Assert.Equal(2, local.ItemsInRange.Count);
            // Which console is found first is left open; the target only has to be the first entry
            // of the list, since both are 0.5 away.
            Assert.Same(local.ItemsInRange[0], local.ClosestUsable);
            Assert.Same(local.ClosestUsable, _world.Buttons.UseTarget);
            foreach (var console in (TaskConsole[])[left, right])
            {
                Assert.Equal(1f, console.Image!.Properties.GetFloat(ConsoleOutline.OutlineProperty));
                Assert.Equal(ConsoleOutline.TaskColor, console.Image.Properties.GetColor(ConsoleOutline.OutlineColorProperty));
                var main = ReferenceEquals(console, local.ClosestUsable);
                // Both consoles get the outline, but only the target also gets the added colour;
                // the other one's stays clear.
                Assert.Equal(main ? ConsoleOutline.TaskColor : Engine.Drawing.Color.Clear, console.Image.Properties.GetColor(ConsoleOutline.AddColorProperty));
            }
        });
    }

    [Fact]
    public void AGhostWithoutGhostTasksOutlinesNothingAndNeverReports()
    {
        var local = Crewmate();
        var console = _world.AddConsole<TaskConsole>(new Vector2(0.5f, 0f));
        _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { GhostsDoTasks = false };
            local.Data!.IsDead = true;
        });
        // The body lies nearer than the one a living player can report from 2 units away, so the
        // report button stays off because of the player's death and not the distance.
        Body(new Vector2(1f, 0f));
        _world.Step(3);

        _world.In(() =>
        {
            Assert.Empty(local.ItemsInRange);
            Assert.Null(local.ClosestUsable);
            Assert.False(_world.Buttons.ReportActive);
            Assert.Equal(0f, console.Image!.Properties.GetFloat(ConsoleOutline.OutlineProperty));
        });
    }

    [Fact]
    public void APlayerInAVentStillOutlinesWhatOffersItself()
    {
        var local = Crewmate();
        var usable = _world.In(() =>
        {
            var holder = new Engine.Core.GameObject("Usable");
            holder.Transform.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);
            holder.AddComponent<Engine.Physics.CircleCollider2D>().IsTrigger = true;
            return holder.AddComponent<TestUsable>();
        });
        // As far away as the test usable, on the other side, so distance cannot be what keeps it
        // off the list.
        _world.AddConsole<TaskConsole>(new Vector2(-0.5f, 0f));
        _world.In(() =>
        {
            local.Moveable = false;
            local.InVent = true;
        });
        _world.Step(3);

        // Held in the vent the player cannot move, so the console refuses it; the test usable decides otherwise.
        _world.In(() =>
        {
            Assert.Same(usable, Assert.Single(local.ItemsInRange));
            Assert.True(usable.Outlined);
        });
    }

    [Fact]
    public void OnlyFortyCollidersTakePartInAStep()
    {
        var local = Crewmate();
        for (var i = 0; i < 45; i++)
        {
            // Lays out 9 columns from x = -2 to 2 and 5 rows from y = -1 to 1, half a unit apart.
            // The integer division i / 9 gives the row: i = 44 is column 8, row 4, at (2, 1). The
            // 45 consoles are more than the hit buffer holds, so the count stops at HitBufferSize.
            _world.AddConsole<TaskConsole>(new Vector2(-2f + (i % 9 * 0.5f), -1f + (i / 9 * 0.5f)));
        }

        _world.Step(3);

        Assert.Equal(PlayerControl.HitBufferSize, _world.In(() => local.ItemsInRange.Count));
    }

    [Fact]
    public void ABodyInSightTurnsTheReportButtonOnAndAWallBetweenTurnsItOff()
    {
        Crewmate();
        Body(new Vector2(2f, 0f));
        _world.Step(3);
        Assert.True(_world.In(() => _world.Buttons.ReportActive));

        // The wall crosses the line of sight halfway to the body. Nothing else changes after the
        // button was seen on, so the wall alone turns it off.
        _world.Wall(new Vector2(1f, 0f), new Vector2(0.1f, 3f));
        _world.Step(3);
        Assert.False(_world.In(() => _world.Buttons.ReportActive));
    }

    [Fact]
    public void OfTwoCrewmatesAtTheSameDistanceTheLaterRecordIsTheKillTarget()
    {
        var impostor = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        _world.AddPlayer(1, new Vector2(-1f, 0f));
        var later = _world.AddPlayer(2, new Vector2(1f, 0f));
        _world.Step(2);

        // With both crewmates 1 unit away the later record wins, the reverse of the usables, where
        // the first found does. The kill button must show the same choice as the direct call.
        Assert.Same(later, _world.In(impostor.FindClosestTarget));
        Assert.Same(later, _world.In(() => _world.Buttons.KillTarget));
    }

    [Fact]
    public void ACrewmateBehindAWallIsNoKillTarget()
    {
        var impostor = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        _world.AddPlayer(1, new Vector2(1f, 0f));
        _world.Wall(new Vector2(0.5f, 0f), new Vector2(0.1f, 3f));
        _world.Step(2);

        Assert.Null(_world.In(impostor.FindClosestTarget));
    }

    [Fact]
    public void AnImpostorAndADeadCrewmateAreNoKillTargets()
    {
        // Both others stand 1 unit away, where a living crewmate is a valid target, so only role
        // and death can rule them out.
        var impostor = _world.AddPlayer(0, Vector2.Zero, impostor: true, local: true);
        _world.AddPlayer(1, new Vector2(1f, 0f), impostor: true);
        var dead = _world.AddPlayer(2, new Vector2(-1f, 0f));
        _world.In(() => dead.Data!.IsDead = true);
        _world.Step(2);

        Assert.Null(_world.In(impostor.FindClosestTarget));
    }

    /// <summary>
    /// Adds the local player with id 0 at the origin, deals it one task of type 0, and steps once
    /// so the task is set up before a test places anything.
    /// </summary>
    private PlayerControl Crewmate()
    {
        var local = _world.AddPlayer(0, Vector2.Zero, local: true);
        _world.In(() => _world.Records.SetTasks(0, [0]));
        _world.Step();
        return local;
    }

    /// <summary>
    /// The victim stands 5 units above its body, which keeps the player object itself away from the
    /// spot being scanned. Its id 9 must match the ParentId set in MakeBody, so a test can have one
    /// such body.
    /// </summary>
    private DeadBody Body(Vector2 at)
    {
        var victim = _world.AddPlayer(9, at + new Vector2(0f, 5f));
        return _world.In(() => MakeBody(victim, at));
    }

    private DeadBody MakeBody(PlayerControl victim, Vector2 at)
    {
        var body = _world.World.Templates.Instantiate(DeadBodyTemplate.Template).GetComponent<DeadBody>()!;
        body.ParentId = 9;
        // The template's collider sits off the object's origin. Subtracting the offset puts the
        // collider, and not the origin, at the requested point.
        body.Transform.Position = new System.Numerics.Vector3(at - DeadBodyTemplate.ColliderOffset, 0f);
        victim.Data!.IsDead = true;
        return body;
    }
}
