/*
 * Checks that the dialogue box holds the local player still and opens its own controller menu
 * while shown, and gives both back when hidden. The constructor makes the player the static local
 * player and builds the box inactive with its text and close button, so Show is what first turns
 * it on. Each test then calls Show before Hide and compares the player, camera and menu state.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Players;
using Quorvane.Ui.Hud;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Hud;

public sealed class DialogueBoxTests : IDisposable
{
    private readonly UiFixture _ui = new("dialogue");
    private readonly PlayerControl _player;
    private readonly DialogueBox _box;

    public DialogueBoxTests()
    {
        _player = new GameObject("Player").AddComponent<PlayerControl>();
        _player.GameObject.AddComponent<Quorvane.Game.Players.Movement.CustomNetworkTransform>();
        PlayerControl.LocalPlayer = _player;
        _box = _ui.Make<DialogueBox>(b =>
        {
            b.GameObject.SetActive(false);
            b.Target = b.GameObject.AddComponent<TextRenderer>();
            var button = new GameObject("Close");
            button.Transform.SetParent(b.Transform);
            b.BackButton = button.AddComponent<PassiveButton>();
        }, name: "DialogueBox");
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ShowFreezesThePlayerAndOpensItsMenuAndHideUndoesBoth()
    {
        var follower = _ui.Camera.GameObject.AddComponent<FollowerCamera>();
        // Locked by hand before Show, so the check after Hide proves that Hide itself frees the
        // camera.
        follower.Locked = true;

        // Show is expected to raise the network transform's sequence number by exactly one, so the
        // number is read first.
        var halts = _player.NetTransform!.LastSequenceId;
        _box.Show("Hello there");
        Assert.Equal(halts + 1, _player.NetTransform.LastSequenceId);
        Assert.True(_box.GameObject.ActiveSelf);
        Assert.Equal("Hello there", _box.Target!.Text);
        Assert.False(_player.Moveable);
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll("DialogueBox"));
        Assert.Same(_box.BackButton, ControllerManager.Instance.CurrentSelection);

        _box.Hide();
        Assert.False(_box.GameObject.ActiveSelf);
        Assert.True(_player.Moveable);
        Assert.False(follower.Locked);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll("DialogueBox"));
    }

    [Fact]
    public void HideKeepsAPlayerInAVentFrozen()
    {
        // Hide gives movement back only to a player outside a vent; without this flag the same two
        // calls leave the player moveable.
        _player.InVent = true;
        _box.Show("Shh");
        _box.Hide();
        Assert.False(_player.Moveable);
    }

    [Fact]
    public void WithoutALocalPlayerOrCameraFollowerTheBoxStillShowsAndHides()
    {
        // The player object still exists but is no longer the local one, so Show and Hide must
        // leave its movement alone.
        PlayerControl.LocalPlayer = null;
        _box.Show("Anyone?");
        _box.Hide();
        Assert.False(_box.GameObject.ActiveSelf);
        Assert.True(_player.Moveable);
    }
}
