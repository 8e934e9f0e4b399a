/*
 * Drives HeliSabotageSystem directly, with amount bytes through RepairDamage and simulated time
 * through Detoriorate, and checks its countdown, completed consoles and helicopter pose. Tests
 * build and change the component inside the match world through _world.In, and a start code must
 * come before repairs mean anything. The last test goes through ShipStatus instead, to see which
 * systems a meeting's clean-up reaches.
 */
using Engine.Core;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Systems;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class HeliSabotageTests : IDisposable
{
    /// <summary>
    /// The tag sits in the high bits of the amount and the console id in the low ones, so Fix | 1
    /// reports console 1 done.
    /// </summary>
    private const byte Start = (byte)HeliSabotageSystem.Tags.DamageBit;
    private const byte Fix = (byte)HeliSabotageSystem.Tags.FixBit;

    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public void Dispose()
    {
        // The world goes first, so the log capture still stands while the world is torn down.
        _world.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ANewSystemIsInactiveAtTenThousand()
    {
        var heli = _world.In(() => new GameObject("Heli").AddComponent<HeliSabotageSystem>());

        Assert.False(heli.IsActive);
        Assert.Equal(HeliSabotageSystem.CountdownStopped, heli.Countdown);
    }

    [Fact]
    public void ConsolesDoneInDifferentWindowsLeaveItActiveAndARepairKeepsTheCountdown()
    {
        var heli = _world.In(() => new GameObject("Heli").AddComponent<HeliSabotageSystem>());

        _world.In(() =>
        {
            heli.RepairDamage(null, Start);
            heli.Detoriorate(Time.FixedDeltaTime);
            heli.RepairDamage(null, Fix | 0);
            // Half a second past the code's duration closes the window in which console 0 was
            // done. Its completion is dropped, so console 1 then stands alone in the set.
            Run(heli, HeliSabotageSystem.CodeActiveDuration + 0.5f);
            heli.RepairDamage(null, Fix | 1);
        });

        Assert.True(heli.IsActive);
        Assert.Equal([1], heli.CompletedConsoles);

        var left = _world.In(() =>
        {
            // Console 1 is still done in this window, so console 0 completes the pair and stops
            // the sabotage. The 200 seconds that follow would use up a countdown that was still
            // running.
            heli.RepairDamage(null, Fix | 0);
            var atRepair = heli.Countdown;
            Run(heli, 200f);
            return (atRepair, heli.Countdown);
        });

        Assert.False(heli.IsActive);
        Assert.Equal(left.atRepair, left.Item2);
        Assert.True(left.atRepair > 0f);
    }

    [Fact]
    public void TheHelicopterStaysSmallAndHighUntilTheCurvePassesPointEight()
    {
        var heli = _world.In(() => new GameObject("Heli").AddComponent<HeliSabotageSystem>());
        _world.In(() => heli.RepairDamage(null, Start));

        Assert.Equal(HeliSabotageSystem.TavickDuration, heli.Countdown);
        Assert.Equal((0.05f, 2.17f), heli.HelicopterPose());

        // Setting the countdown to zero jumps to the end of the approach without stepping through
        // it.
        _world.In(() => heli.Countdown = 0f);
        var (scale, y) = heli.HelicopterPose();
        Assert.Equal(1.2f, scale, 3);
        Assert.Equal(1.5f, y, 3);
    }

    [Fact]
    public void ASecondStartResetsTheCountdownToNinety()
    {
        var heli = _world.In(() => new GameObject("Heli").AddComponent<HeliSabotageSystem>());

        _world.In(() =>
        {
            heli.RepairDamage(null, Start);
            // Without a reset by the second start, the countdown would stand about 30 seconds
            // lower.
            Run(heli, 30f);
            heli.RepairDamage(null, Start);
        });

        Assert.Equal(90f, heli.Countdown);
    }

    [Fact]
    public void AnAirshipMeetingClearsTheHelicopterAndRepairsNothingElse()
    {
        var ship = _world.In(() => ShipBuilder.Build(ShipMapLoader.AirshipId, 4).GetComponent<ShipStatus>()!);
        var heli = (HeliSabotageSystem)ship.Systems![SystemTypes.Reactor];
        var spy = new RecordingSystem();
        _world.In(() =>
        {
            // One spy stands in for both systems before the clean-up runs, so a code sent to
            // either lands in the same list.
            ship.Systems[SystemTypes.LifeSupp] = spy;
            ship.Systems[SystemTypes.Laboratory] = spy;
            heli.RepairDamage(null, Start);
            ship.RepairGameOverSystems();
        });

        Assert.False(heli.IsActive);
        Assert.Equal(HeliSabotageSystem.CountdownStopped, heli.Countdown);
        Assert.Empty(spy.Codes);
    }

    private static void Run(HeliSabotageSystem heli, float seconds)
    {
        // Time passes in whole fixed steps, so a run can overshoot the requested seconds by part
        // of a step; zero seconds makes no step.
        for (var t = 0f; t < seconds; t += Time.FixedDeltaTime)
        {
            heli.Detoriorate(Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Keeps the amounts passed to RepairDamage in order, duplicates included, and ignores all
    /// other calls.
    /// </summary>
    private sealed class RecordingSystem : ISystemType
    {
        public List<byte> Codes { get; } = [];

        public bool IsDirty => false;

        public void Detoriorate(float deltaTime)
        {
        }

        public void RepairDamage(Quorvane.Game.Players.PlayerControl? player, byte amount) => Codes.Add(amount);

        public void UpdateSystem(Quorvane.Game.Players.PlayerControl? player, Pellux.MessageReader reader)
        {
        }

        public void Serialize(Pellux.MessageWriter writer, bool initialState)
        {
        }

        public void Deserialize(Pellux.MessageReader reader, bool initialState)
        {
        }
    }
}
