using Engine.Testing;
using Quorvane.Game.Players;
using Xunit.Abstractions;

namespace Quorvane.Testing.Net;

/// <summary>
/// Two clients, a host "Ann" and a joiner "Bo", in a match begun through the local game server, which checks who
/// may send each call before relaying it. Disposes them in the order that lets each side leave cleanly.
/// </summary>
public sealed class StartedMatch : IDisposable
{
    /// <summary>Starts the match; <paramref name="prepareSide"/> runs inside each client before it hosts or joins.</summary>
    public StartedMatch(ITestOutputHelper output, Action? prepareSide = null)
    {
        Log = new LogCapture(output);
        if (prepareSide != null)
        {
            foreach (var side in (GameClientHost[])[Host, Client])
            {
                side.In(prepareSide);
            }
        }

        Host.HostGame(Server, pastBatch: false);
        Client.JoinGame(Server);
        GameClientHost.StepAllUntil(() => Host.Players.Count == 2 && Client.Players.Count == 2 && Client.In(() => PlayerControl.LocalPlayer?.Data != null), "both clients have both players", Host, Client);
        Host.In(Host.Client.StartGame);
        GameClientHost.StepAllUntil(() => Host.Ship is { BeginCalled: true } && Client.Ship is { BeginCalled: true }, "the match began on both clients", Host, Client);
    }

    public LogCapture Log { get; }

    public LocalServerHost Server { get; } = new();

    public GameClientHost Host { get; } = new("host", "Ann");

    public GameClientHost Client { get; } = new("client", "Bo");

    public void Dispose()
    {
        Client.Dispose();
        Host.Dispose();
        Server.Dispose();
        Log.Dispose();
    }
}
