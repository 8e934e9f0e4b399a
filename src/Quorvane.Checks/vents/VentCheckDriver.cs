using System.Numerics;
using Engine.Core;
using Quorvane.Game.Ship.Objects;
using Quorvane.Ui.Input;
using Quorvane.Ui.Input.Gamepad;
using Quorvane.Ui.Input.Sticks;

namespace Quorvane.Checks.Vents;

/// <summary>Stands in for the local player inside <see cref="Vent"/>: shows its arrows and steers the selection.</summary>
public sealed class VentCheckDriver : Behaviour
{
    private bool _shown;

    public Vent? Vent { get; set; }

    protected override void Update()
    {
        if (Vent == null)
        {
            return;
        }

        // The vent hides its arrows when it starts; show them once that has happened.
        if (!_shown)
        {
            _shown = true;
            Game.Ship.Objects.Vent.CurrentVent = Vent;
            Vent.SetButtons(true);
        }

        var delta = KeyboardJoystick.KeyDelta(World.Input)
            + new Vector2(InputPlayer.GetAxisRaw(InputConsts.Action.MoveHorizontal), InputPlayer.GetAxisRaw(InputConsts.Action.MoveVertical));
        if (delta.LengthSquared() > 1f)
        {
            delta = Vector2.Normalize(delta);
        }

        VentArrowSelection.Step(Vent, delta, false, null);
    }
}
