/*
 * Plays a started match with two clients and checks that the ship's weapon and hatch animate on
 * the host when the other client sends a task's effect, and only with visual tasks on. Another
 * test fires the gun directly on the host to follow its turn from clip to clip. The StartedMatch
 * is created per test with TestSystem registered for every kind of system, and each access to a
 * side's world goes through that side's In.
 */
using Engine.Drawing.Animation;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Records;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Ship;

// The map's gun and garbage hatch, built from its anchors, set going on the other client when a task's effect is sent.
public sealed class ShipTaskEffectsMatchTests : IDisposable
{
    private readonly StartedMatch _match;

    public ShipTaskEffectsMatchTests(ITestOutputHelper output) =>
        _match = new StartedMatch(output, () => TestSystem.RegisterEverywhere(ShipSystemFactory.Current));

    public void Dispose() => _match.Dispose();

    public static TheoryData<TaskTypes, bool> Effects => new()
    {
        { TaskTypes.ClearAsteroids, true },
        { TaskTypes.ClearAsteroids, false },
        { TaskTypes.EmptyChute, true },
        { TaskTypes.EmptyGarbage, true },
        { TaskTypes.EmptyGarbage, false },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void TheEffectPlaysOnTheOtherClientOnlyWithVisualTasksOn(TaskTypes task, bool visualTasks)
    {
        var host = _match.Host;
        var client = _match.Client;
        var seen = host.In(() => Effect(host.Ship!, task));
        // The animation must be idle beforehand, or a later IsPlaying would say nothing about the
        // call.
        Assert.False(host.In(() => seen.IsPlaying));

        // The effect comes from a crewmate doing that task: both sides' records hold it.
        var doer = client.In(() => PlayerControl.LocalPlayer!.PlayerId);
        // Searches the common, long and normal tasks in that order and takes the first template of
        // this type; its Index is what the task records store.
        var dealt = host.In(() => ((List<TaskTemplate>[])[host.Ship!.CommonTasks, host.Ship.LongTasks, host.Ship.NormalTasks]).SelectMany(p => p).First(t => t.TaskType == task).Index);
        foreach (var side in (GameClientHost[])[host, client])
        {
            side.In(() => side.Records!.GetPlayerById(doer)!.Tasks = [new GameData.TaskInfo((byte)dealt, 0)]);
        }

        client.In(() =>
        {
            PlayerControl.GameOptions.VisualTasks = visualTasks;
            PlayerControl.LocalPlayer!.RpcPlayAnimation((byte)task);
        });

        if (visualTasks)
        {
            GameClientHost.StepAllUntil(() => host.In(() => seen.IsPlaying), $"the host's ship showing {task}", host, client);
            return;
        }

        // Nothing can be waited for when no effect should appear, so both sides get 30 frames in
        // which a wrong one could arrive.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            client.Step();
        }

        Assert.False(host.In(() => seen.IsPlaying));
    }

    [Fact]
    public void TheGunTakesItsShotsInTurnAndNeverCutsOneShort()
    {
        var host = _match.Host;
        host.In(() =>
        {
            var ship = host.Ship!;
            // The first shot moves the index to 1. The second call comes while that clip is still
            // playing, so it must change neither clip nor index.
            ship.FireWeapon();
            var first = ship.WeaponsImage!.CurrentClip;
            ship.FireWeapon();
            Assert.Same(first, ship.WeaponsImage.CurrentClip);
            Assert.Equal(1, ship.WeaponFireIdx);
        });

        host.StepUntil(() => host.In(() => !host.Ship!.WeaponsImage!.IsPlaying), "the first shot ending");
        host.In(() =>
        {
            var ship = host.Ship!;
            ship.FireWeapon();
            // Once the gun is idle, clip 1 plays and the index wraps from 1 back to 0.
            Assert.Same(ship.WeaponFires[1], ship.WeaponsImage!.CurrentClip);
            Assert.Equal(0, ship.WeaponFireIdx);
        });
    }

    /// <summary>
    /// Every task other than ClearAsteroids maps to the hatch, so a new effect elsewhere needs its
    /// own arm. IsType also fails on a null image.
    /// </summary>
    private static SpriteAnimationPlayer Effect(ShipStatus ship, TaskTypes task) => task switch
    {
        TaskTypes.ClearAsteroids => Assert.IsType<SpriteAnimationPlayer>(ship.WeaponsImage),
        _ => Assert.IsType<SpriteAnimationPlayer>(ship.Hatch),
    };
}
