using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Seams;
using Quorvane.Ui.Widgets;

namespace Quorvane.Ui.Input.Sticks;

/// <summary>
/// Walk towards the finger: a touch that starts anywhere off the buttons is captured, and while it stays down the
/// player walks at full speed from the view's centre towards it. Read once per fixed step.
/// </summary>
public sealed class ScreenJoystick : Behaviour, IVirtualJoystick
{
    public const int HitBufferSize = 20;

    private readonly PointerArea?[] _hitBuffer = new PointerArea?[HitBufferSize];

    public Vector2 Delta { get; private set; }

    public Controller MyController { get; } = new();

    /// <summary>The captured pointer slot; -1 when none.</summary>
    public int TouchId { get; private set; } = -1;

    protected override void FixedUpdate()
    {
        MyController.Update();
        if (TouchId < 0)
        {
            for (var i = 0; i < Controller.MaxTouchCount; i++)
            {
                var touch = MyController.GetTouch(i);
                if (!touch.TouchStart || StartsOnButton(touch.Position))
                {
                    continue;
                }

                TouchId = i;
                return;
            }

            return;
        }

        var captured = MyController.GetTouch(TouchId);
        if (captured.IsDown)
        {
            var camera = Camera.Main;
            var centre = camera == null ? Vector2.Zero : new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
            var offset = captured.Position - centre;
            Delta = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
        }
        else
        {
            TouchId = -1;
            Delta = Vector2.Zero;
        }
    }

    private bool StartsOnButton(Vector2 point)
    {
        var hits = PointerArea.OverlapPoint(point, _hitBuffer);
        var onButton = false;
        for (var i = 0; i < hits; i++)
        {
            var hit = _hitBuffer[i]!;
            onButton |= hit.GetComponent<PassiveButton>() != null || hit.GetComponent<ButtonBehavior>() != null;
            _hitBuffer[i] = null;
        }

        return onButton;
    }
}
