/*
 * Drives the pointer dispatch of PassiveButtonManager with simulated mouse and gamepad input and
 * checks which element reacts. Buttons made by the helper add their name to a shared click list,
 * so its contents show both who was clicked and in what order. Objects are created or changed
 * inside the world's In call, then a frame is stepped before input is sent, because the manager's
 * sorted list is checked only after that frame. Two private recorders stand at the other ends of
 * the dispatch: one sums drag movement, the other counts focus gained and lost.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Tests.Ui.Input;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Ui.Widgets;

public sealed class PassiveButtonManagerTests : IDisposable
{
    private readonly PointerHost _world = new();
    private readonly List<string> _clicks = [];

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheNearerButtonTakesThePressAndIsResortedWhenMovedBehind()
    {
        // Both buttons cover the origin, so depth alone decides: the smaller z is nearer.
        var near = Button("Near", z: -1f);
        var far = Button("Far", z: 0f);
        _world.Host.Step();

        ClickAt(0f, 0f);
        Assert.Equal(["Near"], _clicks);

        _world.In(() => near.Transform.Position = new Vector3(0f, 0f, 1f));
        // The frame lets the manager sort again: Near now has z 1 and Far z 0, which puts Far at
        // the head of the list.
        _world.Host.Step();
        _world.In(() => Assert.Same(far, PassiveButtonManager.Instance.Buttons[0]));
        ClickAt(0f, 0f);
        Assert.Equal(["Near", "Far"], _clicks);
    }

    [Fact]
    public void ReleaseClicksWhereverThePointerEndsUnlessHandedToADragHandlerBehind()
    {
        Button("Button", z: 0f);
        _world.Host.Step();
        // The button reaches only 0.5 from the origin, so the release at (3, 2) is far outside it
        // and still counts as a click.
        Drag(from: new Vector2(0f, 0f), to: new Vector2(3f, 2f));
        Assert.Equal(["Button"], _clicks);

        var scroller = _world.In(() =>
        {
            var behind = new GameObject("Scroller") { Transform = { Position = new Vector3(0f, 0f, 1f) } };
            behind.AddComponent<PointerArea>().Size = new Vector2(10f, 10f);
            return behind.AddComponent<DragRecorder>();
        });
        _world.Host.Step();
        Drag(from: new Vector2(0f, 0f), to: new Vector2(0f, 1f));
        // The list is unchanged: the drag passed to the scroller behind, and the button's click
        // was dropped.
        Assert.Equal(["Button"], _clicks);
        // The pointer moves 1 unit up; the limit of 0.9 tolerates a small part of it not being
        // delivered.
        Assert.True(scroller.Dragged.Y > 0.9f, $"the scroller moved {scroller.Dragged}");
    }

    [Fact]
    public void ARepeatingButtonClicksEveryRepeatDurationWhileHeld()
    {
        var button = Button("Repeat", z: 0f);
        _world.In(() => button.OnRepeat = true);
        var times = new List<double>();
        button.OnClick.Add(() => times.Add(_world.Host.World.Time.TimeAsDouble));
        _world.Host.Step();

        _world.Host.Input.MoveTo(_world.Pixel(0f, 0f));
        _world.Host.Input.HoldMouse();
        _world.Host.Step();
        var pressed = _world.Host.World.Time.TimeAsDouble;
        _world.Host.RunFor(TimeSpan.FromSeconds(1));
        _world.Host.Input.ReleaseMouse();
        _world.Host.Step();

        var heldFor = times.Select(t => t - pressed).ToArray();
        // Three clicks come from repeats at 0.3, 0.6 and 0.9 s. The next would be due at 1.2 s,
        // after the one-second hold, so the fourth belongs to the release.
        Assert.Equal(4, heldFor.Length);
        var frame = _world.Host.FrameDelta;
        for (var i = 0; i < 3; i++)
        {
            // A repeat can only fire on a frame, so it may be up to one frame late. For i = 1 the
            // range is 0.6 to 0.6 plus a frame, with 0.0001 for rounding.
            Assert.InRange(heldFor[i], (0.3 * (i + 1)) - 1e-4, (0.3 * (i + 1)) + frame + 1e-4);
        }
    }

    [Fact]
    public void AClickMaskThatExcludesThePointSkipsTheButton()
    {
        var button = Button("Masked", z: 0f, size: 4f);
        _world.In(() =>
        {
            var window = new GameObject("Window") { Transform = { Position = new Vector3(-1.5f, 0f, 0f) } }.AddComponent<PointerArea>();
            button.ClickMask = window;
        });
        _world.Host.Step();
        // The button spans -2 to 2, so x = 1 hits it but lies outside the window centred on -1.5;
        // x = -1.2 lies inside both.
        ClickAt(1f, 0f);
        Assert.Empty(_clicks);
        ClickAt(-1.2f, 0f);
        Assert.Equal(["Masked"], _clicks);
    }

    [Fact]
    public void AnUnfocusedApplicationDispatchesNothing()
    {
        Button("Button", z: 0f);
        _world.Host.Step();
        _world.Host.Input.SetFocus(false);
        ClickAt(0f, 0f);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void ThePressedTextFieldTakesFocusUnlessAClickableIsInFront()
    {
        var (field, other) = _world.In(() => (Holder("Field", 0f, 0f), Holder("Other", 5f, 0f)));
        _world.Host.Step();
        ClickAt(0f, 0f);
        Assert.Equal((1, 0), (field.Given, other.Given));
        // The holder that was not hit is told to lose focus even though it never had it.
        Assert.True(other.Lost > 0);

        // The cover shares the field's position but is nearer, so the press goes to the button and
        // the field loses its focus.
        Button("Cover", z: -1f);
        _world.Host.Step();
        ClickAt(0f, 0f);
        Assert.Equal(1, field.Given);
        Assert.True(field.Lost > 0);
    }

    [Fact]
    public void TheGamepadCursorHoversTheNearestElementUnderIt()
    {
        var (near, far) = (Button("Near", z: -1f), Button("Far", z: 0f));
        _world.Host.Input.ConnectGamepad(0);
        _world.Host.Step();
        _world.Host.Input.PressButton(0, Engine.Input.GamepadButton.North);
        _world.Host.Step();
        // The point lies inside both one-unit buttons, so only depth can pick between them; (4, 4)
        // further down lies outside both.
        _world.In(() => VirtualCursor.SetWorldPosition(0.1f, 0.1f));
        _world.Host.RunFrames(2);
        Assert.True(near.Highlighted);
        Assert.False(far.Highlighted);

        _world.In(() => VirtualCursor.SetWorldPosition(4f, 4f));
        _world.Host.RunFrames(2);
        Assert.False(near.Highlighted);
    }

    private PassiveButton Button(string name, float z, float size = 1f)
    {
        var button = _world.In(() =>
        {
            var o = new GameObject(name) { Transform = { Position = new Vector3(0f, 0f, z) } };
            o.AddComponent<PointerArea>().Size = new Vector2(size, size);
            return o.AddComponent<PassiveButton>();
        });
        button.OnClick.Add(() => _clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Must be called inside the world's In, since it creates an object and uses the manager's
    /// Instance directly. The holder registers by hand and has no PointerArea; its own
    /// CheckCollision does the hit test.
    /// </summary>
    private static FocusRecorder Holder(string name, float x, float z)
    {
        var o = new GameObject(name) { Transform = { Position = new Vector3(x, 0f, z) } };
        var holder = o.AddComponent<FocusRecorder>();
        PassiveButtonManager.Instance.RegisterOne(holder);
        return holder;
    }

    private void ClickAt(float x, float y)
    {
        _world.Host.Input.ClickAt(_world.Pixel(x, y));
        _world.Host.RunFrames(2);
    }

    /// <summary>
    /// Holds the button for a frame at the start, then moves in four equal steps with a frame each,
    /// so the manager sees a series of small deltas. From (0, 0) to (0, 1) each step is 0.25.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _world.Host.Input.MoveTo(_world.Pixel(from.X, from.Y));
        _world.Host.Input.HoldMouse();
        _world.Host.Step();
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            _world.Host.Input.MoveTo(_world.Pixel(p.X, p.Y));
            _world.Host.Step();
        }

        _world.Host.Input.ReleaseMouse();
        _world.Host.RunFrames(2);
    }

    private sealed class DragRecorder : PassiveUiElement
    {
        public Vector2 Dragged { get; private set; }

        public override bool HandleDrag => true;

        public override void ReceiveClickDrag(Vector2 dragDelta) => Dragged += dragDelta;
    }

    private sealed class FocusRecorder : Behaviour, IFocusHolder
    {
        public int Given { get; private set; }

        public int Lost { get; private set; }

        public bool HasFocus => Given > Lost;

        public void GiveFocus() => Given++;

        public void LoseFocus() => Lost++;

        /// <summary>
        /// Tests a circle of radius 0.5 in x and y; depth plays no part.
        /// </summary>
        public bool CheckCollision(Vector2 point) => Vector2.Distance(point, new Vector2(Transform.Position.X, Transform.Position.Y)) < 0.5f;
    }
}
