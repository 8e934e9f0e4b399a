using Engine.Testing;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;

namespace Quorvane.Tests.Match;

/// <summary>Whole matches from the main menu: four headless apps, the real local server, scripted clicks on real buttons.</summary>
public sealed class ScriptedMatchTests : IDisposable
{
    private const int Seed = 4242;

    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();
    private readonly MatchHarness _match = new(Seed);

    public void Dispose()
    {
        _match.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void FourAppsMeetInTheHostsLobbyAndAgreeOnPlayersNamesAndColours()
    {
        _match.OpenMainMenus();
        _match.HostAndJoinOverTheLocalNetwork();
        _match.StepUntil(() => _match.Clients.Select(MatchHarness.Roster).Distinct().Count() == 1, "every app shows the same roster");
        Assert.Equal("0:Ann:0,1:Bo:1,2:Cy:2,3:Di:3", MatchHarness.Roster(_match.HostClient));
        Assert.Empty(_log.Unexpected());
    }
}
