/*
 * Checks ReactorSystemType and LifeSuppSystemType through repair codes, time steps and serialized
 * state. Both start on 128 and take 0x40 plus a console id, but the reactor tracks which player
 * holds which console, while oxygen keeps a set of completed consoles. The reactor stops inside
 * the repair call itself, whereas oxygen stops at the next Detoriorate. Three players with
 * different ids are made for each test.
 */
using Engine.Core;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship.Systems;
using Quorvane.Testing;
using static Quorvane.Tests.Game.Ship.Systems.SabotageSystemTypeTests;

namespace Quorvane.Tests.Game.Ship.Systems;

public sealed class ReactorAndOxygenTests : IDisposable
{
    private readonly SeededWorld _world = new(3);
    private readonly PlayerControl _ann;
    private readonly PlayerControl _bo;
    private readonly PlayerControl _cy;

    public ReactorAndOxygenTests()
    {
        // Field initializers run before this body, so the seeded world already exists when the
        // players are created.
        _ann = Player(1);
        _bo = Player(2);
        _cy = Player(3);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TwoHandsOnOneConsoleLeaveTheCountdownRunningAndASecondConsoleStopsItAtOnce()
    {
        var reactor = Started();
        reactor.RepairDamage(_ann, 0x40);
        reactor.RepairDamage(_bo, 0x40);
        // UserCount counts different consoles, not hands, so two players on console 0 make 1.
        Assert.Equal(1, reactor.UserCount);
        Assert.True(reactor.IsActive);

        reactor.RepairDamage(_cy, 0x41);
        Assert.False(reactor.IsActive);
        Assert.Equal(ReactorSystemType.CountdownStopped, reactor.Countdown);
    }

    [Fact]
    public void AHandLiftedBeforeTheSecondArrivesLeavesNobody()
    {
        var reactor = Started();
        reactor.RepairDamage(_ann, 0x40);
        reactor.RepairDamage(_ann, 0x20);
        Assert.Equal(0, reactor.UserCount);

        // A release of a pair nobody holds changes nothing.
        reactor.RepairDamage(_bo, 0x21);
        // Bo is now alone on console 1. If Ann's released hand still counted, two consoles would
        // be held and the reactor would stop.
        reactor.RepairDamage(_bo, 0x41);
        Assert.True(reactor.IsActive);
    }

    [Fact]
    public void OnePlayerCannotHoldBothConsoles()
    {
        var reactor = Started();
        reactor.RepairDamage(_ann, 0x40);
        // Taking console 1 replaces Ann's hold on console 0, leaving the single pair (1, 1). Bo on
        // console 0 then supplies the second console.
        reactor.RepairDamage(_ann, 0x41);

        Assert.True(reactor.IsActive);
        Assert.Equal([(_ann.PlayerId, (byte)1)], reactor.UserConsolePairs);
        reactor.RepairDamage(_bo, 0x40);
        Assert.False(reactor.IsActive);
    }

    [Fact]
    public void AStartDuringTheCountdownDoesNotRestartItAndAClearKeepsThePairsUntilTheNextStart()
    {
        var reactor = Started();
        reactor.Detoriorate(5f);
        // A start code while the countdown runs is ignored: 30 less 5 stays at 25.
        reactor.RepairDamage(_ann, 128);
        Assert.Equal(25f, reactor.Countdown);

        reactor.RepairDamage(_ann, 0x40);
        // Code 16 stops the countdown but leaves Ann's pair in the set. Only the next start from a
        // stopped state empties it and sets 30 again.
        reactor.RepairDamage(_ann, 16);
        Assert.False(reactor.IsActive);
        Assert.Single(reactor.UserConsolePairs);

        reactor.RepairDamage(_ann, 128);
        Assert.Empty(reactor.UserConsolePairs);
        Assert.Equal(30f, reactor.Countdown);
    }

    [Fact]
    public void TheCountdownIsResentEveryTwoSeconds()
    {
        var reactor = Started();
        // Writing the state clears the dirty mark left by the start; otherwise the first check
        // below would fail.
        Serialize(reactor, initialState: false);
        reactor.Detoriorate(1.5f);
        Assert.False(reactor.IsDirty);
        // 1.5 and 0.6 seconds add up to 2.1, past the two-second resend interval.
        reactor.Detoriorate(0.6f);
        Assert.True(reactor.IsDirty);
    }

    [Fact]
    public void TheReactorStateCarriesTheCountdownAndThePairs()
    {
        var reactor = Started();
        reactor.RepairDamage(_bo, 0x41);
        var bytes = Serialize(reactor, initialState: false);
        // The layout is a four-byte float countdown, the pair count, then player id and console id
        // for each pair.
        Assert.Equal([.. BitConverter.GetBytes(30f), 1, 2, 1], bytes);

        var copy = new ReactorSystemType(30f, SystemTypes.Reactor);
        // This stale pair must be gone after reading, which shows that the received pairs replace
        // the old ones instead of joining them.
        copy.UserConsolePairs.Add((9, 0));
        Deserialize(copy, bytes, initialState: false);
        Assert.Equal(30f, copy.Countdown);
        Assert.Equal([((byte)2, (byte)1)], copy.UserConsolePairs);
    }

    [Fact]
    public void AReactorStateNamingMorePairsThanItHoldsReadsNone()
    {
        var copy = new ReactorSystemType(30f, SystemTypes.Reactor);
        using var log = new Engine.Testing.LogCapture().Expect(Engine.Diagnostics.LogLevel.Warning, "ReactorSystemType: dropped");
        // The count claims 50 pairs while only two bytes, one pair, follow. The whole list is
        // refused, yet the countdown read before it is kept.
        Deserialize(copy, [.. BitConverter.GetBytes(12f), 50, 1, 2], initialState: false);
        Assert.Empty(copy.UserConsolePairs);
        Assert.Equal(12f, copy.Countdown);
    }

    [Fact]
    public void OxygenStopsOnlyAfterTwoDifferentConsolesAndAtTheNextStep()
    {
        var oxygen = new LifeSuppSystemType(30f);
        oxygen.RepairDamage(_ann, 128);
        oxygen.RepairDamage(_ann, 0x40);
        // Console 0 is already in the set, so a second player there adds nothing and the step
        // leaves oxygen active.
        oxygen.RepairDamage(_bo, 0x40);
        oxygen.Detoriorate(0.1f);
        Assert.True(oxygen.IsActive);

        oxygen.RepairDamage(_cy, 0x41);
        Assert.True(oxygen.IsActive);
        // The second console alone doesn't end it; this step finds both done and stops the
        // countdown.
        oxygen.Detoriorate(0.1f);
        Assert.False(oxygen.IsActive);
    }

    [Fact]
    public void AnOxygenStateWithOnlyTheCountdownKeepsTheCompletedSet()
    {
        var oxygen = new LifeSuppSystemType(30f);
        Deserialize(oxygen, [.. BitConverter.GetBytes(20f), 1, 1], initialState: true);
        Assert.Equal([1], oxygen.CompletedConsoles);

        // Only the four countdown bytes arrive. The absent list means no change to the set, not an
        // empty one.
        Deserialize(oxygen, BitConverter.GetBytes(18f), initialState: false);
        Assert.Equal(18f, oxygen.Countdown);
        Assert.Equal([1], oxygen.CompletedConsoles);
    }

    /// <summary>
    /// Gives a reactor already counting down from 30 seconds; the start code needs no player.
    /// </summary>
    private static ReactorSystemType Started()
    {
        var reactor = new ReactorSystemType(30f, SystemTypes.Reactor);
        reactor.RepairDamage(null, 128);
        return reactor;
    }

    private static PlayerControl Player(byte id)
    {
        var player = new GameObject("Player " + id).AddComponent<PlayerControl>();
        player.PlayerId = id;
        return player;
    }
}
