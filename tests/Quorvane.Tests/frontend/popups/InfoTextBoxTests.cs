/*
 * Tests the layout, colour, menu registration and closing of an InfoTextBox. MakeBox assembles a
 * box from bare objects inside the fixture's Make callback, with both buttons placed away from
 * their final positions so that the box's own layout is visible. Layout and colour are read
 * straight after creation, while registration and closing need frames to run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Frontend.Popups;
using Quorvane.Tests.Ui;
using Quorvane.Ui.Effects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Frontend.Popups;

public sealed class InfoTextBoxTests : IDisposable
{
    private readonly UiFixture _ui = new("info box");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ABoxStartsWithOneCentredButtonAndAConfirmBoxIsGreen()
    {
        // No frame is stepped before the assertions, so the box must arrange itself during Make,
        // after the callback has supplied its references.
        var box = MakeBox(confirm: true);
        Assert.False(box.Button2Trans!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, -1f, 0f), box.Button1Trans!.LocalPosition);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), box.Background!.Color);
        Assert.Equal(Color.White, MakeBox(confirm: false).Background!.Color);
    }

    [Fact]
    public void SetOneButtonAfterSetTwoButtonsCentresTheFirstAndHidesTheSecond()
    {
        var box = MakeBox(confirm: false);
        box.SetTwoButtons();
        Assert.True(box.Button2Trans!.GameObject.ActiveSelf);
        // With two buttons the first goes to the right at x 2 and the second to the left at -2.
        // Both end at z 0 although they were created at 0.5.
        Assert.Equal(new Vector3(2f, -1f, 0f), box.Button1Trans!.LocalPosition);
        Assert.Equal(new Vector3(-2f, -1f, 0f), box.Button2Trans.LocalPosition);

        box.SetOneButton();
        Assert.False(box.Button2Trans.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, -1f, 0f), box.Button1Trans.LocalPosition);
    }

    [Fact]
    public void TheBoxReopensItsMenuWhenTheServiceLostIt()
    {
        var box = MakeBox(confirm: false);
        _ui.Host.Step();
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(box.Name));
        Assert.Same(box.Button1, ControllerManager.Instance.CurrentSelection);

        // Closes the menu behind the box's back while the box itself stays active. The box has to
        // notice on the next frame and register again.
        ControllerManager.Instance.CloseOverlayMenu(box.Name);
        _ui.Host.Step();
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(box.Name));
        // Two lines are expected: one from the first step, when the box opened its menu initially,
        // and one from the reopening. A higher count would mean that it reopens a menu which is
        // still active.
        Assert.Equal(2, _ui.Log.Lines.Count(l => l.Message == "EOS: InfoTextBox overlay menu wasn't active, opening it..."));
    }

    [Fact]
    public void CloseShrinksTheBoxAwayAndHidesIt()
    {
        var box = MakeBox(confirm: false);
        // Seven frames let the opening run before Close, and seven more let the box shrink. The
        // scale must reach exactly zero and the object must be inactive by then.
        _ui.Host.RunFrames(7);
        box.Close();
        _ui.Host.RunFrames(7);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(box.Name));
    }

    private InfoTextBox MakeBox(bool confirm) => _ui.Make<InfoTextBox>(b =>
    {
        // The instance id keeps names apart when a test makes two boxes, since the name is also
        // the key under which the menu is registered.
        b.Name = "InfoTextBox" + b.InstanceId;
        // Added before the box starts, so that the transition is there when Close shrinks the box.
        b.GameObject.AddComponent<TransitionOpen>();
        b.Background = b.GameObject.AddComponent<SpriteRenderer>();
        b.IsConfirmWindow = confirm;
        (b.Button1, b.Button1Trans) = Button(b.Transform, "Ok", 1f);
        (b.Button2, b.Button2Trans) = Button(b.Transform, "Cancel", 1f);
    });

    private static (PassiveButton, Transform) Button(Transform parent, string name, float x)
    {
        var button = new GameObject(name);
        button.Transform.SetParent(parent, worldPositionStays: false);
        // Placed at x 1 and z 0.5, which match none of the expected positions. A box that left its
        // buttons alone would therefore fail the layout tests.
        button.Transform.LocalPosition = new Vector3(x, -1f, 0.5f);
        return (button.AddComponent<PassiveButton>(), button.Transform);
    }
}
