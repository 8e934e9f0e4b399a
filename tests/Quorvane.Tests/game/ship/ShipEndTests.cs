/*
 * Checks what ends a match: deaths, disconnections, finished tasks or a critical system that runs
 * out. Seat turns a string of letters into players with one task each and recounts the tasks. A
 * test then sets BeginCalled and calls CheckEndCriteria, and AssertEnds compares the logged
 * reasons; the last theory asks IsGameOverDueToDeath directly.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Records;
using Quorvane.Tests.Game.Players;

namespace Quorvane.Tests.Game.Ship;

// Offline the host's end has no connection to leave by; the rules are read from the "Endgame for" lines.
public sealed class ShipEndTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly MatchWorld _world = new();

    public ShipEndTests()
    {
        // Ending the game offline tries to send a message and fails, so that error is announced as
        // expected before a test runs.
        _log.Expect(LogLevel.Error, "Failed to send message");
    }

    public void Dispose()
    {
        _world.Dispose();
        _log.Dispose();
    }

    // Players: "I" impostor, "i" dead impostor, "C" crewmate, "c" dead crewmate, "x" disconnected impostor,
    // "d" disconnected crewmate.
    [Theory]
    [InlineData("IiC", DeathReason.Kill, "ImpostorByKill")]
    [InlineData("IiC", DeathReason.Exile, "ImpostorByVote")]
    [InlineData("xCCC", DeathReason.Disconnect, "HumansByVote")]
    [InlineData("ICdc", DeathReason.Disconnect, "ImpostorByVote")]
    [InlineData("ICC", DeathReason.Kill, null)]
    public void TheLivingAndTheDeadDecideTheEnd(string players, DeathReason lastDeath, string? reason)
    {
        // "IiC" leaves one living impostor against one living crewmate, so the impostors win, and
        // the last death decides between kill and vote. "xCCC" has no impostor left, so the crew
        // wins. "ICC" is one against two and goes on.
        Seat(players);
        _world.In(() =>
        {
            TempData.LastDeathReason = lastDeath;
            _world.Ship.BeginCalled = true;
            _world.Ship.CheckEndCriteria();
            // An end by deaths clears BeginCalled, so it stays true only while the match goes on.
            Assert.Equal(reason == null, _world.Ship.BeginCalled);
        });

        AssertEnds(reason == null ? [] : [reason]);
    }

    [Fact]
    public void AllTasksDoneEndsByTasksAndStopsTheShip()
    {
        Seat("ICCC");
        _world.In(() =>
        {
            foreach (var record in _world.Records.AllPlayers)
            {
                foreach (var task in record.Tasks!)
                {
                    task.Complete = true;
                }
            }

            // The tasks were completed directly on the records, so the totals are recounted before
            // the end check.
            _world.Records.RecomputeTaskCounts();
            _world.Ship.BeginCalled = true;
            _world.Ship.CheckEndCriteria();
            // Unlike an end by deaths, an end by tasks leaves BeginCalled set and stops the ship's
            // stepping instead.
            Assert.True(_world.Ship.BeginCalled);
            Assert.True(_world.Ship.SteppingStopped);
        });

        AssertEnds(["HumansByTask"]);
    }

    [Fact]
    public void OxygenRunningOutEndsBySabotageAndParksTheCountdown()
    {
        Seat("ICCC");
        // A countdown below zero means that the time has run out.
        var oxygen = new TestCriticalSystem { Countdown = -0.1f };
        _world.In(() =>
        {
            _world.Ship.Systems![SystemTypes.LifeSupp] = oxygen;
            _world.Ship.BeginCalled = true;
            _world.Ship.CheckEndCriteria();
        });

        // The check overwrites the -0.1 with the spent value, so the countdown no longer reads as
        // just expired.
        Assert.Equal(ShipStatus.SpentOxygenCountdown, oxygen.Countdown);
        AssertEnds(["ImpostorBySabotage"]);
    }

    [Fact]
    public void AReactorRunningOutInTheStepTheLastCrewmateDiesSendsOneEnd()
    {
        // One impostor against one living crewmate would already end by kill. The expired reactor
        // has to win over that, with a single end logged.
        Seat("IcC");
        var reactor = new TestCriticalSystem { Countdown = -0.1f };
        _world.In(() =>
        {
            TempData.LastDeathReason = DeathReason.Kill;
            _world.Ship.Systems![SystemTypes.Reactor] = reactor;
            _world.Ship.BeginCalled = true;
            _world.Ship.CheckEndCriteria();
        });

        Assert.Equal(1, reactor.Clears);
        AssertEnds(["ImpostorBySabotage"]);
    }

    [Theory]
    [InlineData("ICC", false)]
    [InlineData("IC", true)]
    [InlineData("iCC", true)]
    [InlineData("IcC", true)]
    public void DeathsEndTheGameOnceTheCrewNoLongerOutnumbersTheImpostors(string players, bool over)
    {
        Seat(players);
        // One impostor against two crewmates plays on; one against one is over. "iCC" is over as
        // well, because no living impostor remains.
        Assert.Equal(over, _world.In(_world.Ship.IsGameOverDueToDeath));
    }

    private void Seat(string players)
    {
        for (var i = 0; i < players.Length; i++)
        {
            var kind = players[i];
            // A player's id is the position of the letter in the string.
            var player = _world.AddPlayer((byte)i, new Vector2(i * 3f, 0f), impostor: kind is 'I' or 'i' or 'x');
            _world.In(() =>
            {
                player.Data!.IsDead = kind is 'i' or 'c';
                player.Data.Disconnected = kind is 'x' or 'd';
                _world.Records.SetTasks((byte)i, [0]);
            });
        }

        _world.Step();
        _world.In(_world.Records.RecomputeTaskCounts);
    }

    /// <summary>
    /// The whole list is compared in order, so a second end line fails, and an empty array demands
    /// that none was logged.
    /// </summary>
    private void AssertEnds(string[] reasons) =>
        Assert.Equal(reasons.Select(r => "Endgame for " + r), _log.Lines.Where(l => l.Message.StartsWith("Endgame for", StringComparison.Ordinal)).Select(l => l.Message));
}
