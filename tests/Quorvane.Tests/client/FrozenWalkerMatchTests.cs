using System.Numerics;
using Engine.Input;
using Engine.Testing;
using Quorvane.Frontend.Lobby;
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

        AssertStopsOnEveryApp(match, walker, () =>
        {
            walker.PointerClick(walker.Find(InGameMenu.ButtonName)!);
            match.StepUntil(() => walker.In(() => HudManager.Instance.GameMenu?.IsOpen == true), "the walker's game menu opened");
        });
    }

    /// <summary>
    /// The lobby's settings hold the player by its movable flag rather than by a screen in front, so this is the
    /// freeze that a halt skipping unmovable players let glide on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWalkerWhoOpensTheLobbysSettingsStandsStillWithinAStepOnEveryApp(bool byPad)
    {
        using var match = new MatchHarness(4243);
        match.OpenMainMenus();
        match.HostAndJoinOverTheLocalNetwork();
        var walker = match.Joiners.First();

        AssertStopsOnEveryApp(match, walker, () =>
        {
            if (byPad)
            {
                walker.Host.Input.PressButton(0, GamepadButton.Back);
            }
            else
            {
                walker.Host.Input.Press(Key.G);
            }

            match.StepUntil(() => walker.In(() => LobbyInput.IsOverlayOpen(walker.World)), "the walker's lobby settings opened");
            Assert.False(walker.In(() => walker.LocalPlayer!.Moveable), "the settings hold the walker");
        });
    }

    /// <summary>Walking at full speed, <paramref name="freeze"/> runs while the key is held; then the key is let go.</summary>
    private void AssertStopsOnEveryApp(MatchHarness match, MatchClient walker, Action freeze)
    {
        var id = walker.In(() => walker.LocalPlayer!.PlayerId);
        MatchHarness.Steer(walker, new Vector2(1f, 0f));
        match.Step(8);
        Assert.True(walker.In(() => walker.LocalPlayer!.MyPhysics!.Body!.Velocity.Length()) > 1f, "the walker was walking");
        freeze();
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
