using Engine.Core;
using Engine.Diagnostics;

namespace Quorvane.Ui.Input;

/// <summary>
/// Holds the event raised once a newly connected gamepad has been assigned to input player 0 and its maps are
/// loaded; the gamepad control listens so a new pad takes up the current mode's maps at once.
/// </summary>
public sealed class InputControllerSupport : Behaviour
{
    private static readonly WorldLocal<Holder> Holders = new(static () => new Holder());

    /// <summary>Per world; handlers run on the main thread at the start of the frame the gamepad connected in.</summary>
    public static event Action? OnPostControllersAssigned
    {
        add => Holders.Value.Assigned += value;
        remove => Holders.Value.Assigned -= value;
    }

    /// <summary>Raised by the input player when a gamepad connects; a failing handler is logged, the others still run.</summary>
    internal static void RaisePostControllersAssigned()
    {
        var handlers = Holders.Value.Assigned;
        if (handlers == null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Error($"InputControllerSupport: a controller-assignment handler failed: {ex}");
            }
        }
    }

    private sealed class Holder
    {
        public Action? Assigned { get; set; }
    }
}
