/*
 * Checks how a ship deals tasks to players and draws its impostors. Deal seats the players,
 * replaces the ship's task pools with the kinds a test names, and returns each player's list of
 * template indexes. With a fixed seed the tests check counts, order and repeats instead of
 * particular tasks. The impostor draw is compared with exact players, because its hash source can
 * be computed from seed and counter. Work on the match's state runs inside _world.In.
 */
using System.Numerics;
using Engine.Testing;
using Quorvane.Core.Util;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Maps.Consoles;
using Quorvane.Game.Ship.Tasks;
using Quorvane.Game.Records;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship;

public sealed class ShipDealingTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void WithNoTasksAskedForEveryPlayerGetsOneShortTask()
    {
        var dealt = Deal(4, new GameOptionsData { NumCommonTasks = 0, NumLongTasks = 0, NumShortTasks = 0 }, shortKinds: [TaskTypes.FixWiring, TaskTypes.EmptyGarbage]);

        // Even when all three counts are zero, a player is not left without a task: one comes from
        // the short pool.
        Assert.All(dealt, d => Assert.Single(d.Tasks));
    }

    [Fact]
    public void EveryPlayerHasTheSameCommonTasksFirst()
    {
        var dealt = Deal(5, new GameOptionsData { NumCommonTasks = 2, NumLongTasks = 1, NumShortTasks = 2 },
            commonKinds: [TaskTypes.SwipeCard, TaskTypes.FixWiring, TaskTypes.EnterIdCode],
            longKinds: [TaskTypes.InspectSample, TaskTypes.StartReactor],
            shortKinds: [TaskTypes.EmptyGarbage, TaskTypes.ChartCourse, TaskTypes.CleanO2Filter]);

        // Two common, one long and two short tasks make five, with the common ones in front.
        // Comparing these two indexes in order shows that the common tasks are picked once for all
        // players.
        var common = dealt[0].Tasks[..2];
        Assert.All(dealt, d => Assert.Equal(common, d.Tasks[..2]));
        Assert.All(dealt, d => Assert.Equal(5, d.Tasks.Length));

        // Long and short kinds differ within one list.
        Assert.All(dealt, d => Assert.Equal(3, d.Tasks[2..].Select(i => KindOf(i)).Distinct().Count()));
    }

    [Fact]
    public void TheLongPoolIsHandedOutInItsShuffledOrderBeforeItIsReshuffled()
    {
        var dealt = Deal(10, new GameOptionsData { NumCommonTasks = 0, NumLongTasks = 1, NumShortTasks = 0 },
            longKinds: [TaskTypes.InspectSample, TaskTypes.StartReactor, TaskTypes.FuelEngines, TaskTypes.AlignEngineOutput]);
        var longs = _world.In(() => _world.Ship.LongTasks.Select(t => (byte)t.Index).Order().ToList());

        // Players 0 to 3 use up the four long tasks and players 4 to 7 go through them again.
        // Sorting removes the shuffled order, so only a repeat within a round of four fails.
        // Players 8 and 9 begin a third round that is not checked.
        Assert.Equal(longs, dealt.Take(4).Select(d => d.Tasks.Single()).Order());
        Assert.Equal(longs, dealt.Skip(4).Take(4).Select(d => d.Tasks.Single()).Order());
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 10)]
    public void WithoutVisualTasksTheScanGoesToAtMostThreePlayers(bool visualTasks, int scans)
    {
        var dealt = Deal(10, new GameOptionsData { NumCommonTasks = 0, NumLongTasks = 0, NumShortTasks = 1, VisualTasks = visualTasks },
            shortKinds: [TaskTypes.SubmitScan]);

        // With visual tasks off, three of the ten players get the scan and the other seven have an
        // empty list, since the pool holds nothing else.
        Assert.Equal(scans, dealt.Count(d => d.Tasks.Length == 1));
        // NumScans counts the scans only while the limit applies and stays 0 when visual tasks are
        // on.
        Assert.Equal(visualTasks ? 0 : scans, _world.In(() => _world.Ship.NumScans));
    }

    [Fact]
    public void ADummyGetsNothingButTakesItsShareOfThePools()
    {
        var dealt = Deal(4, new GameOptionsData { NumCommonTasks = 0, NumLongTasks = 1, NumShortTasks = 0 },
            longKinds: [TaskTypes.InspectSample, TaskTypes.StartReactor, TaskTypes.FuelEngines, TaskTypes.AlignEngineOutput],
            dummy: 1);

        // Player 1 is the dummy and is missing from the result altogether, not listed with an
        // empty array.
        Assert.Equal([0, 2, 3], dealt.Select(d => (int)d.PlayerId));
        Assert.Equal(3, dealt.Select(d => d.Tasks.Single()).Distinct().Count());
    }

    [Fact]
    public void APoolWithTooFewKindsLogsAndThenRepeatsThem()
    {
        var dealt = Deal(1, new GameOptionsData { NumCommonTasks = 0, NumLongTasks = 0, NumShortTasks = 3 }, shortKinds: [TaskTypes.FixWiring, TaskTypes.EmptyGarbage]);

        // Two kinds for three places: both are dealt and one comes a second time, so the list
        // still reaches its full length.
        Assert.Equal(3, dealt[0].Tasks.Length);
        _log.AssertLogged(Engine.Diagnostics.LogLevel.Info, "Not enough task types");
    }

    [Fact]
    public void TheImpostorsAreDrawnByTheHashSourceOverTheRemainingCandidates()
    {
        // Seven players allow two impostors.
        for (byte id = 0; id < 7; id++)
        {
            _world.AddPlayer(id, new Vector2(id, 0f));
        }

        var chosen = _world.In(() =>
        {
            PlayerControl.GameOptions = new GameOptionsData { NumImpostors = 2 };
            _world.Records.GetPlayerById(0)!.IsDead = true;
            _world.Records.GetPlayerById(5)!.IsDead = true;
            _world.Records.GetPlayerById(3)!.Disconnected = true;
            _world.Records.GetPlayerById(6)!.Disconnected = true;
            // Reseeding directly before the draw starts the counter at 0, which is why the
            // expected picks use Hash(0) and Hash(1). Another use of the source in between would
            // shift them.
            HashRandom.Reseed(1234u);
            return _world.Ship.DrawInfected()!.Select(r => r.PlayerId).ToList();
        });

        // Candidates 1, 2, 4: the first draw picks over three, the second over the two left.
        var candidates = new List<byte> { 1, 2, 4 };
        var first = candidates[(int)(HashRandom.Hash(0u, 1234u) % 3u)];
        // The first pick leaves the list before the second, so positions move up: if 1 is taken,
        // index 0 then means player 2. No one can be drawn twice.
        candidates.Remove(first);
        var second = candidates[(int)(HashRandom.Hash(1u, 1234u) % 2u)];
        Assert.Equal([first, second], chosen);
    }

    /// <summary>
    /// Dealt lists hold template indexes, so the kind has to be looked up in the pools that the
    /// last Deal filled.
    /// </summary>
    private TaskTypes KindOf(byte index) => _world.In(() => _world.Ship.GetTaskById(index)!.TaskType);

    /// <summary>
    /// Seats players with ids from 0 and deals to them from pools that hold only the given kinds; a
    /// pool left null is empty. The default dummy of -1 matches no id, so each player is then a
    /// real one.
    /// </summary>
    private List<(byte PlayerId, byte[] Tasks)> Deal(int players, GameOptionsData options, TaskTypes[]? commonKinds = null,
        TaskTypes[]? longKinds = null, TaskTypes[]? shortKinds = null, int dummy = -1)
    {
        for (byte id = 0; id < players; id++)
        {
            var player = _world.AddPlayer(id, new Vector2(id, 0f));
            if (id == dummy)
            {
                _world.In(() => player.GetComponent<DummyBehaviour>()!.Enabled = true);
            }
        }

        return _world.In(() =>
        {
            // A fixed seed makes the shuffles repeat from run to run. Seed, options and pools all
            // have to be set before DealTasks reads them.
            UniformRandom.Seed(7);
            PlayerControl.GameOptions = options;
            var ship = _world.Ship;
            // The ship's own templates have to go first, or they would be dealt among the kinds
            // under test.
            ship.CommonTasks.Clear();
            ship.LongTasks.Clear();
            ship.NormalTasks.Clear();
            Fill(ship.CommonTasks, commonKinds);
            Fill(ship.LongTasks, longKinds);
            Fill(ship.NormalTasks, shortKinds);
            return ship.DealTasks();
        });
    }

    private static void Fill(List<TaskTemplate> pool, TaskTypes[]? kinds)
    {
        foreach (var kind in kinds ?? [])
        {
            pool.Add(new TaskTemplate(new TaskTemplateData { Name = kind.ToString(), TaskType = kind }));
        }
    }
}
