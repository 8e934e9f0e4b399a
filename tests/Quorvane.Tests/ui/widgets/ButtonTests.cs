/*
 * Tests the clickable widgets through a UiFixture: when a press becomes a click, when a button is
 * marked as a close button, and how the rollover and down handlers change colour and sprite. Click
 * tests move and hold a scripted mouse and run frames, while the handler tests mostly call the
 * button's Receive methods directly. Components are configured in the set-up callback given to
 * Make, and whether a listener is added there or later matters to the close marking.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;
using Color = Engine.Drawing.Color;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class ButtonTests : IDisposable
{
    private readonly UiFixture _ui = new("buttons");

    /// <summary>
    /// The value is thrown away: the property is read only for the effect of reading it.
    /// </summary>
    public ButtonTests() => _ = PointerHookup.Controller;

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void DefaultButtonClicksOnceOnReleaseOverItOnly()
    {
        var clicks = 0;
        var button = MakeButton(b => b.OnClick.Add(() => clicks++));

        PointAt(Vector2.Zero);
        _ui.Host.Input.HoldMouse();
        _ui.Host.RunFrames(3);
        // Holding over the button is not yet a click. It comes on release, and the further frame
        // adds no second one.
        Assert.Equal(0, clicks);
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.RunFrames(2);
        Assert.Equal(1, clicks);

        // A press that starts elsewhere and slides onto the button is not its press.
        PointAt(new Vector2(2f, 0f));
        _ui.Host.Input.HoldMouse();
        _ui.Host.RunFrames(2);
        PointAt(Vector2.Zero);
        _ui.Host.RunFrames(2);
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.RunFrames(2);
        Assert.Equal(1, clicks);
        Assert.True(button.IsActiveAndEnabled);
    }

    [Fact]
    public void RepeatClicksEveryThreeTenthsOfStepTimeWhileDraggedNeverWhileResting()
    {
        var clicks = 0;
        MakeButton(b =>
        {
            b.Repeat = true;
            // With OnUp off the release adds no click of its own, so the count below comes from
            // repeating alone.
            b.OnUp = false;
            b.OnClick.Add(() => clicks++);
        });

        PointAt(Vector2.Zero);
        _ui.Host.Input.HoldMouse();
        _ui.Host.RunFrames(40);
        Assert.Equal(0, clicks);

        // 0.2 units is 24 pixels, past the drag threshold; 40 frames of dragging add 40 fixed steps of 1/60 s.
        PointAt(new Vector2(0.2f, 0f));
        _ui.Host.RunFrames(40);
        // 40 steps of 1/60 s are about 0.67 s, which passes the marks at 0.3 s and 0.6 s but not
        // the one at 0.9 s.
        Assert.Equal(2, clicks);
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.RunFrames(2);
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Both conditions are needed: a name containing "close" in any case, and the close listener.
    /// The last two rows each lack one of them.
    /// </summary>
    [Theory]
    [InlineData("CloseButton", true, 1)]
    [InlineData("cLoSe", true, 1)]
    [InlineData("OkButton", true, 0)]
    [InlineData("CloseButton", false, 0)]
    public void CloseMarkingIsAddedOnceForAMatchingNameAndListener(string name, bool closeListener, int expected)
    {
        var button = _ui.Make<ButtonBehavior>(b => b.OnClick.Add(closeListener ? OnCloseClicked : OnAccept), name);
        // Switching the object off and on enables the button a second time, and the count must
        // still be one.
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.Equal(expected, button.GameObject.GetComponents<CloseButtonConsoleBehaviour>().Count);

        var passive = _ui.Make<PassiveButton>(b => b.OnClick.Add(closeListener ? OnCloseClicked : OnAccept), name);
        passive.GameObject.SetActive(false);
        passive.GameObject.SetActive(true);
        Assert.Equal(expected, passive.GameObject.GetComponents<CloseButtonConsoleBehaviour>().Count);
    }

    [Fact]
    public void ListenersAddedAtRunTimeDoNotMarkAButton()
    {
        var button = _ui.Make<ButtonBehavior>(name: "CloseButton");
        // Added after Make has returned, so enabling the button again does not mark it either,
        // although its name and listener both match.
        button.OnClick.Add(OnCloseClicked);
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.Empty(button.GameObject.GetComponents<CloseButtonConsoleBehaviour>());
    }

    [Fact]
    public void ObjectsOutColourIsTakenOnlyWithoutAClickable()
    {
        var red = new Color(1f, 0f, 0f);
        var beside = _ui.Make<ButtonRolloverHandler>(h =>
        {
            h.GameObject.AddComponent<PassiveButton>();
            h.Target = h.GameObject.AddComponent<ShapeRenderer>();
            h.Target.Color = red;
            h.UseObjectsOutColor = true;
        });
        // UseObjectsOutColor is set here too, but the PassiveButton on the same object makes the
        // handler keep its white default.
        Assert.Equal(Color.White, beside.OutColor);

        var alone = _ui.Make<ButtonRolloverHandler>(h =>
        {
            h.Target = h.GameObject.AddComponent<ShapeRenderer>();
            h.Target.Color = red;
            h.UseObjectsOutColor = true;
        });
        Assert.Equal(red, alone.OutColor);
    }

    [Fact]
    public void DisabledLooksGreyAndEnabledIsWhiteWithAGreenHover()
    {
        PassiveButton? button = null;
        var handler = _ui.Make<ButtonRolloverHandler>(h =>
        {
            button = h.GameObject.AddComponent<PassiveButton>();
            h.Target = h.GameObject.AddComponent<ShapeRenderer>();
        });

        // Sets the resting and the hover colour alike, so moving over and out again changes
        // nothing.
        handler.SetDisabledColors();
        button!.ReceiveMouseOver();
        Assert.Equal(ButtonRolloverHandler.DisabledColor, handler.Target!.Color);
        button.ReceiveMouseOut();
        Assert.Equal(ButtonRolloverHandler.DisabledColor, handler.Target.Color);

        handler.SetEnabledColors();
        // The colour is applied at once, without waiting for a pointer event.
        Assert.Equal(Color.White, handler.Target.Color);
        button.ReceiveMouseOver();
        Assert.Equal(Color.Green, handler.Target.Color);
        button.ReceiveMouseOut();
        Assert.Equal(Color.White, handler.Target.Color);
    }

    [Fact]
    public void TwoQuickPressesRunOneDownRoutineUntilThePointerLifts()
    {
        // The sprites have no shapes, as the test only compares which of the two instances is
        // shown.
        var up = new ProceduralSprite("up", Vector2.One, []);
        var down = new ProceduralSprite("down", Vector2.One, []);
        PassiveButton? button = null;
        var handler = _ui.Make<ButtonDownHandler>(h =>
        {
            button = h.GameObject.AddComponent<PassiveButton>();
            h.Target = h.GameObject.AddComponent<SpriteRenderer>();
            h.UpSprite = up;
            h.DownSprite = down;
        });
        _ui.Host.Step();

        PointAt(Vector2.Zero);
        // The mouse is really held, because the routine started below runs until the pointer
        // lifts.
        _ui.Host.Input.HoldMouse();
        _ui.Host.Step();
        // Taken as a base, since the check is on how many routines the two calls add and not on
        // the total.
        var before = _ui.World.RunningRoutineCount;
        // Each call asks for the down state, and the second must find it already running instead
        // of starting another routine.
        button!.ReceiveClickUp();
        button.ReceiveClickUp();
        Assert.Equal(before + 1, _ui.World.RunningRoutineCount);
        Assert.Same(down, handler.Target!.Sprite);

        _ui.Host.RunFrames(3);
        Assert.Same(down, handler.Target.Sprite);
        _ui.Host.Input.ReleaseMouse();
        _ui.Host.RunFrames(2);
        Assert.Same(up, handler.Target.Sprite);
        Assert.False(handler.IsDown);
    }

    /// <summary>
    /// The body does not matter: the close marking depends on whether this listener or OnAccept is
    /// attached.
    /// </summary>
    private static void OnCloseClicked()
    {
    }

    private static void OnAccept()
    {
    }

    /// <summary>
    /// The PointerArea goes on first so that the scripted mouse can hit the button, then the test's
    /// own set-up runs in the same callback.
    /// </summary>
    private ButtonBehavior MakeButton(Action<ButtonBehavior> setUp) =>
        _ui.Make<ButtonBehavior>(b =>
        {
            b.GameObject.AddComponent<PointerArea>();
            setUp(b);
        }, "Button");

    /// <summary>
    /// Tests give world positions, while the mouse takes screen points, so the fixture's camera
    /// converts them.
    /// </summary>
    private void PointAt(Vector2 world) => _ui.Host.Input.MoveTo(_ui.Camera.WorldToScreenPoint(world));
}
