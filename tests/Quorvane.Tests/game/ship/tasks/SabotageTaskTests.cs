/*
 * Checks the repair tasks against live ship systems: the text they show, when they complete, and
 * what they add to the local player's statistics. A test puts a system into a state through
 * System, creates the matching task from the ship's special tasks through Make, and reads its text
 * through Line. Work on the world goes through the client's In, and Step lets the tasks react to a
 * change.
 */
using System.Text;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Game.Ship.Tasks;

// The repair tasks on a spaceship built in a client's world without a match: each reads its own system.
public sealed class SabotageTaskTests : IDisposable
{
    private readonly GameClientHost _client = new("solo");
    private readonly ShipStatus _ship;

    public SabotageTaskTests()
    {
        _ship = _client.In(() => ShipBuilder.Build(ShipMapLoader.SpaceshipId, GameClientHost.FirstShipSpawnId).GetComponent<ShipStatus>()!);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The same 29.7 seconds read 29 for the reactor and 30 for oxygen.
    /// </summary>
    [Theory]
    [InlineData(0, 29.7f, " 29 (1/2)")]
    [InlineData(3, 29.7f, " 30 (1/2)")]
    public void TheReactorLineTruncatesTheSecondsAndTheOxygenLineRoundsThemUp(int special, float countdown, string expected)
    {
        var text = _client.In(() =>
        {
            if (special == 0)
            {
                var reactor = System<ReactorSystemType>(SystemTypes.Reactor);
                // 128 starts the sabotage, and the next call reports one of the two consoles,
                // which gives the (1/2).
                reactor.RepairDamage(null, 128);
                reactor.RepairDamage(null, 0x40);
                // Set after the sabotage has begun, so that this value is the one the line shows.
                reactor.Countdown = countdown;
            }
            else
            {
                var oxygen = System<LifeSuppSystemType>(SystemTypes.LifeSupp);
                oxygen.RepairDamage(null, 128);
                oxygen.RepairDamage(null, 0x41);
                oxygen.Countdown = countdown;
            }

            return Line(Make(special));
        });

        Assert.EndsWith(expected + "</color>\n", text);
        Assert.StartsWith("<color=#", text);
    }

    [Fact]
    public void TheLightsLineShowsThePercentTruncated()
    {
        var text = _client.In(() =>
        {
            // 95 of 255 is 37.25 percent, shown as 37.
            System<SwitchSystem>(SystemTypes.Electrical).Value = 95;
            return Line(Make(1));
        });

        Assert.EndsWith(" (%37)</color>\n", text);
    }

    [Fact]
    public void TheLineIsYellowFirstThenRedAndYellowInTurn()
    {
        var lines = _client.In(() =>
        {
            var task = Make(2);
            // Each call flips the colour kept in the task, so the three reads must come from one
            // task and in this order.
            return (Line(task), Line(task), Line(task));
        });

        Assert.StartsWith(Color.Yellow.ToTextColor(), lines.Item1);
        Assert.StartsWith(Color.Red.ToTextColor(), lines.Item2);
        Assert.StartsWith(Color.Yellow.ToTextColor(), lines.Item3);
        Assert.DoesNotContain("\n", lines.Item1);
    }

    [Fact]
    public void ATaskCompletesItselfOnceItsSystemIsRepairedAndCountsOnlyWhenTheLocalPlayerHelped()
    {
        var comms = _client.In(() => System<HudOverrideSystemType>(SystemTypes.Comms));
        var (helped, watched, before) = _client.In(() =>
        {
            // Comms must be down before the tasks exist, since a task whose system is in order
            // completes itself on a step.
            comms.RepairDamage(null, 128);
            var helped = Make(2);
            ((SabotageTask)helped).MarkContributed();
            return (helped, Make(2), StatsManager.Instance.SabsFixed);
        });
        _client.Step(2);
        Assert.False(helped.IsComplete);

        _client.In(() => comms.RepairDamage(null, 0));
        _client.Step(2);
        Assert.True(helped.IsComplete);
        Assert.True(watched.IsComplete);
        // Two tasks completed but the count rises by one, for the task marked as contributed.
        // Comparing with the earlier count keeps the test independent of its starting value.
        Assert.Equal(before + 1, _client.In(() => StatsManager.Instance.SabsFixed));
    }

    [Fact]
    public void AnotherPlayersRepairTaskShowsNoArrows()
    {
        _client.In(() =>
        {
            // Setup is held back because the arrows must be in place when Initialize hides them.
            var task = (SabotageTask)Make(0, initialize: false);
            var arrows = new[] { new GameObject("Arrow 0"), new GameObject("Arrow 1") };
            task.Arrows = arrows;
            task.Initialize();
            Assert.All(arrows, a => Assert.False(a.ActiveSelf));
        });
    }

    private T System<T>(SystemTypes key)
        where T : class => (T)_ship.Systems![key];

    /// <summary>
    /// The index picks from the ship's special tasks; as used here, 0 is the reactor, 1 the lights,
    /// 2 comms and 3 oxygen.
    /// </summary>
    private PlayerTask Make(int special, bool initialize = true)
    {
        var holder = new GameObject("Repairs");
        var task = PlayerTaskFactory.Current.Create(_ship.SpecialTasks[special], holder.Transform)!;
        if (initialize)
        {
            task.Initialize();
        }

        return task;
    }

    private static string Line(PlayerTask task)
    {
        var builder = new StringBuilder();
        task.AppendTaskText(builder);
        return builder.ToString();
    }
}
