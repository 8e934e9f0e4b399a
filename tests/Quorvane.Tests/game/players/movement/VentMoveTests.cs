using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Pellux;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Objects;

namespace Quorvane.Tests.Game.Players.Movement;

public sealed class VentMoveTests : IDisposable
{
    private static readonly AudioClip Discovered = new("discovered", new float[100], 1000);

    private readonly MovementWorld _world = new();

    public VentMoveTests() => _world.In(() =>
    {
        var ship = new GameObject("Ship");
        var vent = new GameObject("Vent") { Transform = { Position = new Vector3(1.5f, 0.5f, 0f) } };
        vent.Transform.SetParent(ship.Transform, worldPositionStays: true);
        vent.AddComponent<Vent>().Id = 3;
        vent.GetComponent<Vent>()!.Offset = new Vector2(0f, 0.2f);
        ship.AddComponent<ShipStatus>();
    });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void EnteringWalksToTheVentAndHidesLeavingShowsAndFrees()
    {
        var player = _world.AddPlayer(1);
        Call(player, RpcCalls.EnterVent, 3);
        _world.Host.RunUntil(() => player.InVent, 180, "the player entered the vent");
        Assert.False(player.Visible);
        Assert.False(player.Moveable);
        Assert.True(Vector2.Distance(player.GetTruePosition(), new Vector2(1.5f, 0.7f)) < 0.11f, $"the player stands at {player.GetTruePosition()}");
        Assert.False(player.MyPhysics!.InputHandler!.Enabled);

        Call(player, RpcCalls.ExitVent, 3);
        _world.Host.RunUntil(() => player.Moveable, 60, "the player left the vent");
        Assert.True(player.Visible);
        Assert.False(player.InVent);
    }

    [Theory]
    [InlineData(MovementWorld.OwnId, true)]
    [InlineData(9, false)]
    public void ABootedPlayerBecomesVisibleAndMovableAndOnlyItsOwnerHearsIt(int owner, bool hears)
    {
        var player = _world.AddPlayer(1, owner: owner);

        // A remote player is shown once its start has read its complete record.
        _world.Host.RunFrames(3);
        _world.In(() =>
        {
            player.MyPhysics!.ImpostorDiscoveredSound = Discovered;
            player.Moveable = false;
            player.Visible = false;
            player.InVent = true;
        });
        Call(player, RpcCalls.BootFromVent, 3);
        _world.Host.RunUntil(() => player.Moveable, 60, "the booted player is free");
        Assert.True(player.Visible);
        Assert.False(player.InVent);
        Assert.Equal(hears, _world.Host.Audio.Requests.Any(r => r.Action == "Play" && r.ClipName == "discovered"));
    }

    [Fact]
    public void ExitAllVentsFreesAPlayerHiddenInAVent()
    {
        var player = _world.AddPlayer(1);
        Call(player, RpcCalls.EnterVent, 3);
        _world.Host.RunUntil(() => player.InVent, 180, "the player entered the vent");
        _world.In(() => player.MyPhysics!.ExitAllVents());
        Assert.True(player.Moveable && player.Visible && !player.InVent);
        Assert.Equal(Quorvane.Ui.Input.ConsoleJoystickMode.Gameplay, _world.In(() => Quorvane.Ui.Input.ConsoleJoystick.Mode));
    }

    private void Call(PlayerControl player, RpcCalls call, int vent)
    {
        var writer = MessageWriter.Get();
        writer.WritePacked(vent);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _world.In(() => player.MyPhysics!.HandleRpc((byte)call, reader));
    }
}
