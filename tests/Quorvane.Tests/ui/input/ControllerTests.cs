/*
 * Drives a Controller frame by frame with simulated touches and a simulated mouse, and reads back
 * the drag state it reports for PointerArea objects. A frame has a fixed order: set the device
 * input, step the host, then call Update and CheckDrag inside the world. CheckDrag also changes
 * state, because the first area asked under a fresh touch captures it, so the order of those calls
 * matters. PointerHost.Pixel turns world points into the pixels that the input takes, at 120
 * pixels to a world unit.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Ui.Input;

namespace Quorvane.Tests.Ui.Input;

public sealed class ControllerTests : IDisposable
{
    private readonly PointerHost _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Offsets are pixels from the first touch, not steps between frames, so 6, 10, 3 stays Holding
    /// throughout. Exactly 10 still holds and 10.1 drags. Once a drag has begun, going back to
    /// offset 0 leaves it Dragging.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f }, "TouchStart Holding Released")]
    [InlineData(new[] { 10.1f }, "TouchStart Dragging Released")]
    [InlineData(new[] { 6f, 10f, 3f }, "TouchStart Holding Holding Holding Released")]
    [InlineData(new[] { 20f, 0f }, "TouchStart Dragging Dragging Released")]
    public void DragStatesFollowTheTenPixelThreshold(float[] offsets, string expected)
    {
        var (area, controller) = Setup();
        var start = _world.Pixel(0f, 0f);
        var states = new List<DragState>();
        void Frame(params Vector2[] touches)
        {
            _world.Host.Input.Touch(touches);
            _world.Host.Step();
            _world.In(() =>
            {
                controller.Update();
                states.Add(controller.CheckDrag(area));
            });
        }

        Frame(start);
        foreach (var offset in offsets)
        {
            Frame(start + new Vector2(offset, 0f));
        }

        // An empty touch list lifts the finger, which gives Released once. The CheckDrag after it,
        // with no Update between, already gives NoTouch because the release let the capture go.
        Frame();
        Assert.Equal(expected, string.Join(' ', states));
        _world.In(() => Assert.Equal(DragState.NoTouch, controller.CheckDrag(area)));
    }

    [Fact]
    public void TheFirstAreaAskedCapturesAndClearTouchHandsThePointerOnInTheSameFrame()
    {
        var (front, controller) = Setup();
        // Both areas keep their default position, so the touch falls on both and the order of
        // asking decides who captures it.
        var behind = _world.In(() => new GameObject("Behind").AddComponent<PointerArea>());
        _world.Host.Input.Touch(_world.Pixel(0.1f, 0.1f));
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(DragState.TouchStart, controller.CheckDrag(front));
            Assert.Equal(DragState.NoTouch, controller.CheckDrag(behind));
            controller.ClearTouch();
            Assert.Equal(DragState.TouchStart, controller.CheckDrag(behind));
            Assert.Equal(DragState.NoTouch, controller.CheckDrag(front));
            Assert.Equal(0, controller.TouchId);
        });
    }

    [Fact]
    public void AFifthTouchIsIgnored()
    {
        var (_, controller) = Setup();
        // Touch i sits at x = 100 + 10i, so slot 3 must hold the fourth touch at (130, 100), not
        // the fifth at x = 140.
        var touches = Enumerable.Range(0, 5).Select(i => new Vector2(100f + (i * 10f), 100f)).ToArray();
        _world.Host.Input.Touch(touches);
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.All(controller.Touches, t => Assert.True(t.IsDown && t.TouchStart));
            Assert.Equal(touches[3], controller.GetTouch(3).ScreenPosition);
            Assert.Equal(ActiveInputManager.InputType.Touch, ActiveInputManager.CurrentControlType);
        });
    }

    [Fact]
    public void SlotsFollowTheDeviceOrderWhenATouchEnds()
    {
        var (_, controller) = Setup();
        var second = _world.In(() => new GameObject("Second") { Transform = { Position = new Vector3(2f, 0f, 0f) } }.AddComponent<PointerArea>());
        _world.Host.Input.Touch(_world.Pixel(-2f, 0f), _world.Pixel(2f, 0f));
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(DragState.TouchStart, controller.CheckDrag(second));
            Assert.Equal(1, controller.TouchId);
        });

        // The first finger lifts: the second finger is now listed first and moves into slot 0.
        _world.Host.Input.Touch(_world.Pixel(2f, 0f));
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            // Slot 0 was down in the last frame, so it shows no new TouchStart although another
            // finger now fills it. Slot 1 has lost its touch and reports TouchEnd. The capture
            // belongs to slot 1 and not to the finger, so the second area is released while its
            // finger is still down.
            var (slot0, slot1) = (controller.GetTouch(0), controller.GetTouch(1));
            Assert.Equal((true, false, false), (slot0.IsDown, slot0.TouchStart, slot0.TouchEnd));
            Assert.Equal((false, true), (slot1.IsDown, slot1.TouchEnd));
            Assert.Equal(DragState.Released, controller.CheckDrag(second));
            Assert.Equal(new Vector2(2f, 0f), controller.HoverPosition);
        });
    }

    [Fact]
    public void AMouseClickFillsSlotZeroOnlyAndADestroyedCaptureIsReleased()
    {
        var (area, controller) = Setup();
        _world.Host.Input.MoveTo(_world.Pixel(0f, 0f));
        _world.Host.Input.HoldMouse();
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(ActiveInputManager.InputType.Keyboard, ActiveInputManager.CurrentControlType);
            Assert.Equal(DragState.TouchStart, controller.CheckDrag(area));
            Assert.False(controller.GetTouch(1).Active);
            Assert.True(controller.AnyTouch && controller.FirstDown);
            EngineObject.Destroy(area.GameObject);
        });
        _world.Host.Step();
        // The mouse is still held from the earlier frame, so an area asked only now finds no fresh
        // press to capture, and TouchId reads -1.
        var other = _world.In(() => new GameObject("Other").AddComponent<PointerArea>());
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(DragState.NoTouch, controller.CheckDrag(area));
            Assert.Equal(DragState.NoTouch, controller.CheckDrag(other));
            Assert.Equal(-1, controller.TouchId);
        });
    }

    [Fact]
    public void ResetDragPositionMovesTheDeltaOriginButNotTheThreshold()
    {
        var (area, controller) = Setup();
        var start = _world.Pixel(0f, 0f);
        _world.Host.Input.Touch(start);
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            controller.CheckDrag(area);
        });
        _world.Host.Input.Touch(start + new Vector2(6f, 0f));
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(DragState.Holding, controller.CheckDrag(area));
            controller.ResetDragPosition();
            Assert.Equal(controller.DragPosition, controller.DragStartPosition);
        });
        // 12 pixels from the first touch passes the threshold of 10, although it is only 6 from
        // the reset point. The delta does count from the reset: 6 / 120 = 0.05 world units.
        _world.Host.Input.Touch(start + new Vector2(12f, 0f));
        _world.Host.Step();
        _world.In(() =>
        {
            controller.Update();
            Assert.Equal(DragState.Dragging, controller.CheckDrag(area));
            Assert.Equal(6f / 120f, (controller.DragPosition - controller.DragStartPosition).X, 4);
        });
    }

    /// <summary>
    /// Both objects are made inside the world, and the area stays at the default position, where
    /// the tests aim their first touch when they want to hit it.
    /// </summary>
    private (PointerArea Area, Controller Controller) Setup() =>
        _world.In(() => (new GameObject("Handle").AddComponent<PointerArea>(), new Controller()));
}
