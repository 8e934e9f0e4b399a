/*
 * Plays a three-client match through a local server, from joining to the end screen, with a
 * different analytics sink on two of the clients. The host's sink throws on every event, and a
 * joiner's sink records what it gets. One test steps all clients together until each stage is
 * reached, then checks that the host logged a dropped event and that the joiner's events carry no
 * host-only values.
 */
using Engine.Diagnostics;
using Engine.Testing;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Analytics;
using Quorvane.Game.Players;
using Quorvane.Client;
using Quorvane.Services.Analytics;
using Quorvane.Testing.Net;
using Xunit.Abstractions;

namespace Quorvane.Tests.Game.Analytics;

/// <summary>The match flow's analytics over loopback: what each client reports, and that a broken sink costs nothing.</summary>
public sealed class TelemetryMatchTests : IDisposable
{
    private readonly LogCapture _log;
    private readonly LocalServerHost _server = new();
    private readonly GameClientHost _a = new("a", "Ann");
    private readonly GameClientHost _b = new("b", "Bo");
    private readonly GameClientHost _c = new("c", "Cy");

    public TelemetryMatchTests(ITestOutputHelper output)
    {
        _log = new LogCapture(output).Expect(LogLevel.Warning, "Stored data for ").Expect(LogLevel.Warning, "Analytics event ");
    }

    private GameClientHost[] All => [_a, _b, _c];

    public void Dispose()
    {
        // The clients go before the server they are connected to, and the log capture goes last so
        // that it still covers the teardown.
        foreach (var client in All)
        {
            client.Dispose();
        }

        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AThrowingSinkStopsNeitherTheStartNorTheEndAndAJoinerSendsNoCounts()
    {
        var joiner = new RecordingAnalytics();
        // Telemetry.Instance is read inside each client's own scope, so every client gets its own
        // sink. Both are set before the game is hosted, in time for the first event.
        _a.In(() => Telemetry.Instance.Analytics = new ThrowingAnalytics());
        _b.In(() => Telemetry.Instance.Analytics = joiner);
        _a.HostGame(_server, pastBatch: false);
        _b.JoinGame(_server);
        _c.JoinGame(_server);
        // Records may still be null while a client joins; the comparison with 3 is then false and
        // the wait goes on.
        GameClientHost.StepAllUntil(() => All.All(c => c.Players.Count == 3 && c.Records?.PlayerCount == 3 && c.In(() => PlayerControl.LocalPlayer?.Data != null)), "everyone joined", All);

        _a.In(_a.Client.StartGame);
        GameClientHost.StepAllUntil(() => All.All(c => c.Ship is { BeginCalled: true } && c.Players.All(p => p.Moveable)), "the match began everywhere", All);
        _log.AssertLogged(LogLevel.Warning, "Analytics event StartGame dropped");
        Assert.Equal(["StartGame", "StartGameCosmetics"], joiner.Names);
        Assert.False(joiner.Single("StartGame").ContainsKey("PlayerCount"));

        // Ends the match by hand: the reason byte and then a boolean are written between
        // StartEndGame and FinishEndGame, in the order the receivers read them.
        _a.In(() =>
        {
            var end = _a.Client.StartEndGame();
            end.Write((byte)GameOverReason.HumansByTask);
            end.Write(false);
            _a.Client.FinishEndGame(end);
        });
        GameClientHost.StepAllUntil(() => All.All(c => c.World.Scenes.ActiveSceneName == QuorvaneClient.EndGameSceneName), "every client loaded the end screen", All);
        _log.AssertLogged(LogLevel.Warning, "Analytics event EndGame dropped");
        Assert.False(joiner.Single("EndGame").ContainsKey("DurationSec"));
    }

    private sealed class ThrowingAnalytics : IAnalytics
    {
        public void RecordEvent(string name, IReadOnlyDictionary<string, object>? values) =>
            throw new InvalidOperationException("no analytics today");
    }
}
