/*
 * Checks when a player's scanner picture turns on or off as numbered show and hide calls come in.
 * Each test adds one player to a movement world, makes its calls inside that world's scope and
 * reads the player's single scanner animation.
 */
using Quorvane.Game.Players;
using Quorvane.Tests.Game.Players.Movement;

namespace Quorvane.Tests.Game.Players;

public sealed class PlayerScannerTests : IDisposable
{
    private readonly MovementWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AShowAppliesAndAnOlderHideIsIgnoredWhileTheSameCountHides()
    {
        var player = _world.AddPlayer(1);
        _world.In(() =>
        {
            player.SetScanner(true, 5);
            Assert.True(player.ScannerAnims.Single().GameObject.ActiveSelf);

            // Count 4 is older than the 5 already applied, so this hide must leave the picture on.
            player.SetScanner(false, 4);
            Assert.True(player.ScannerAnims.Single().GameObject.ActiveSelf);

            // A hide with an equal count still applies: 5 against 5 turns the picture off.
            player.SetScanner(false, 5);
            Assert.False(player.ScannerAnims.Single().GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void ADeadPlayerShowsNoScanAndTheBeamLeansAgainstTheBody()
    {
        var player = _world.AddPlayer(1);
        _world.In(() =>
        {
            player.MyRend!.FlipX = true;
            player.SetScanner(true, 1);
            Assert.False(player.ScannerAnims.Single().Mirrored);

            player.Data!.IsDead = true;
            player.SetScanner(true, 2);
            Assert.False(player.ScannerAnims.Single().GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void WithoutVisualTasksTheCallsCountStillWrapsFrom255To0AndApplies()
    {
        var player = _world.AddPlayer(1);
        _world.In(() =>
        {
            PlayerControl.GameOptions.VisualTasks = false;
            // 255 is the top of the range, so the next count is 0, which must still be taken as
            // newer.
            player.ScannerCount = 255;
            player.RpcSetScanner(true);
            Assert.Equal(0, player.ScannerCount);
            Assert.True(player.ScannerAnims.Single().GameObject.ActiveSelf);
        });
    }
}
