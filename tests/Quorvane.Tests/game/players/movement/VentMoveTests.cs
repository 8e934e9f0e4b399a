/*
 * Checks venting on a small ship with one vent: going in, coming out, being booted, the lid with
 * its sound, and the forced exit. The constructor builds the ship inside a MovementWorld, and the
 * tests then add a player and either send it a vent call through HandleRpc or call the vent
 * directly. Entering by a call takes many frames because the player first walks to the vent, so
 * these tests run the host until a flag such as InVent or Moveable changes.
 */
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

    /// <summary>
    /// The vent has id 3, which the calls name, and a player stands in it at its position plus its
    /// offset: (1.5, 0.5) + (0, 0.2) = (1.5, 0.7). ShipStatus is added last, when the vent already
    /// hangs under the ship with both values set.
    /// </summary>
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
        var player = Impostor(1);
        Call(player, RpcCalls.EnterVent, 3);
        _world.Host.RunUntil(() => player.InVent, 180, "the player entered the vent");
        Assert.False(player.Visible);
        Assert.False(player.Moveable);
        // The walk may stop about 0.1 short of its target, so the limit is slightly wider than
        // that.
        Assert.True(Vector2.Distance(player.GetTruePosition(), new Vector2(1.5f, 0.7f)) < 0.11f, $"the player stands at {player.GetTruePosition()}");
        Assert.False(player.MyPhysics!.InputHandler!.Enabled);

        Call(player, RpcCalls.ExitVent, 3);
        _world.Host.RunUntil(() => player.Moveable, 60, "the player left the vent");
        Assert.True(player.Visible);
        Assert.False(player.InVent);
    }

    /// <summary>
    /// The world's client has id 1, so the first row is the client's own player and the second is
    /// somebody else's. Both must be freed, but the sound is played for the first only.
    /// </summary>
    [Theory]
    [InlineData(MovementWorld.OwnId, true)]
    [InlineData(9, false)]
    public void ABootedPlayerBecomesVisibleAndMovableAndOnlyItsOwnerHearsIt(int owner, bool hears)
    {
        var player = _world.AddPlayer(1, owner: owner);

        // A remote player is shown once its start has read its complete record.
        _world.Host.RunFrames(3);
        // The hidden state is set by hand, without a walk into the vent, so the test depends on
        // the boot alone and also works for a player owned elsewhere.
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
        // The host records audio requests, so the test looks for a Play request with the clip's
        // name and needs no real output.
        Assert.Equal(hears, _world.Host.Audio.Requests.Any(r => r.Action == "Play" && r.ClipName == "discovered"));
    }

    // Each row: the player's owner, whether the vent has its lid clips, and the lid sounds heard in and out.
    [Theory]
    [InlineData(MovementWorld.OwnId, true, 2)]
    [InlineData(9, true, 0)]
    [InlineData(MovementWorld.OwnId, false, 0)]
    public void TheLidOpensForEveryoneGoingInAndOutAndOnlyThePlayerGoingThroughHearsIt(int owner, bool lid, int sounds)
    {
        var vent = _world.In(() => _world.Host.World.FindObjectOfType<Vent>()!);
        var played = new List<string>();
        if (lid)
        {
            _world.In(() =>
            {
                vent.Image = vent.GameObject.AddComponent<Engine.Drawing.SpriteRenderer>();
                vent.Image.Sprite = ShipArt.Vent;
                vent.Animator = vent.GameObject.AddComponent<Engine.Drawing.Animation.SpriteAnimationPlayer>();
                vent.EnterVentAnim = ShipArt.VentEnterLid;
                vent.ExitVentAnim = ShipArt.VentExitLid;
            });
        }

        // The sound manager is fetched for the effect of the access alone; its value is not used.
        _world.In(() => _ = Quorvane.Core.Audio.SoundManager.Instance);
        var player = _world.AddPlayer(1, owner: owner);
        _world.Host.RunFrames(3);
        // The vent is called directly, so no walk takes place and the player need not be an
        // impostor, unlike in the tests that go through HandleRpc.
        _world.In(() => vent.EnterVent(player));
        _world.Host.RunFrames(12);
        if (lid)
        {
            // The clip is still the animator's current one after twelve frames, so its name tells
            // which lid clip was started last.
            played.Add(_world.In(() => vent.Animator!.CurrentClip!.Name));
        }

        _world.In(() => vent.ExitVent(player));
        _world.Host.RunFrames(12);
        if (lid)
        {
            played.Add(_world.In(() => vent.Animator!.CurrentClip!.Name));

            // Shut again once the clip is over, as the vent was drawn before.
            Assert.False(_world.In(() => vent.Animator!.IsPlaying));
            Assert.Same(ShipArt.Vent, _world.In(() => vent.Image!.Sprite));
        }

        // Without lid clips the list stays empty, and the test then shows that entering and
        // leaving work with no animator and no sound.
        Assert.Equal(lid ? ["VentEnterLid", "VentExitLid"] : [], played);
        // Going in and coming out are counted under the same clip name, which is why the owner's
        // row expects 2.
        Assert.Equal(sounds, _world.Host.Audio.Requests.Count(r => r.Action == "Play" && r.ClipName == ShipSounds.VentEnter.Name));
    }

    [Fact]
    public void ExitAllVentsFreesAPlayerHiddenInAVent()
    {
        var player = Impostor(1);
        Call(player, RpcCalls.EnterVent, 3);
        _world.Host.RunUntil(() => player.InVent, 180, "the player entered the vent");
        _world.In(() => player.MyPhysics!.ExitAllVents());
        // No frame runs between the call and this check, so ExitAllVents must free the player at
        // once and not through a coroutine.
        Assert.True(player.Moveable && player.Visible && !player.InVent);
        Assert.Equal(Quorvane.Ui.Input.Gamepad.ConsoleJoystickMode.Gameplay, _world.In(() => Quorvane.Ui.Input.Gamepad.ConsoleJoystick.Mode));
    }

    // Only an impostor vents: the receivers drop the vent calls of anyone else.
    private PlayerControl Impostor(byte id)
    {
        var player = _world.AddPlayer(id);
        _world.In(() => player.Data!.IsImpostor = true);
        return player;
    }

    /// <summary>
    /// The whole payload is the packed vent id. The call goes straight to the player's physics, as
    /// if it had just been received.
    /// </summary>
    private void Call(PlayerControl player, RpcCalls call, int vent)
    {
        var writer = MessageWriter.Get();
        writer.WritePacked(vent);
        var reader = MessageReader.Get(writer.ToByteArray(false));
        writer.Recycle();
        _world.In(() => player.MyPhysics!.HandleRpc((byte)call, reader));
    }
}
