using System.Numerics;
using Engine.Testing;
using Quorvane.Frontend.Options;
using Quorvane.Testing.Match;
using Quorvane.Testing.Net;
using Quorvane.Ui.Hud;

namespace Quorvane.Tests.Client;

/// <summary>A player frozen mid-walk stops where it is, for its owner and for everyone else.</summary>
public sealed class FrozenWalkerMatchTests : IDisposable
{
    private readonly LogCapture _log = new LogCapture().ExpectStoredForLater();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void AWalkerWhoseGameMenuOpensStandsStillWithinAStepOnEveryApp()
    {
        using var match = new MatchHarness(4242);
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        match.StartFromTheLobby();
        var walker = match.Joiners.First();
        var id = walker.In(() => walker.LocalPlayer!.PlayerId);

        // Walking at full speed: the menu button is pressed while the key is held, then the key is let go.
        MatchHarness.Steer(walker, new Vector2(1f, 0f));
        match.Step(8);
        Assert.True(walker.In(() => walker.LocalPlayer!.MyPhysics!.Body!.Velocity.Length()) > 1f, "the walker was walking");
        walker.PointerClick(walker.Find(InGameMenu.ButtonName)!);
        match.StepUntil(() => walker.In(() => HudManager.Instance.GameMenu?.IsOpen == true), "the walker's game menu opened");
        MatchHarness.Steer(walker, null);
        match.Step(1);

        var stopped = walker.In(() => walker.LocalPlayer!.GetTruePosition());
        match.Step(30);

        Assert.Equal(0f, walker.In(() => walker.LocalPlayer!.MyPhysics!.Body!.Velocity.Length()));
        Assert.All(match.Clients, c => Assert.True(
            Vector2.Distance(Seen(c, id), stopped) < 0.05f,
            $"{c.World.Name} shows the walker at {Seen(c, id)}, not where it stopped ({stopped})"));
        Assert.Empty(_log.Unexpected());
    }

    private static Vector2 Seen(MatchClient client, byte id)
    {
        var player = MatchHarness.PlayerIn(client, id);
        return client.In(player.GetTruePosition);
    }
}
