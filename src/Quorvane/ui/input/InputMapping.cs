using Engine.Core;
using Engine.Input;
using Quorvane.Ui.Input.Gamepad;

namespace Quorvane.Ui.Input;

/// <summary>
/// The input-mapping facility's view of input player 0 that prompts need: its controllers (the connected gamepads,
/// by their reported names), the one used last, and which gamepad elements each action is bound to. The bindings
/// are the gamepad rows of <see cref="DefaultInputBindings"/>, which <see cref="InputPlayer"/> reads.
/// </summary>
public static class InputMapping
{
    private static readonly WorldLocal<ActivityTracker> Trackers = new(static world => new ActivityTracker(world));

    // One table for reading and for prompts: the gamepad rows of the input player's bindings.
    private static readonly ActionElementMap[] Bindings =
    [
        .. DefaultInputBindings.All
            .Where(b => b.Controller == InputControllerType.Joystick)
            .Select(b => new ActionElementMap(
                b.Action,
                b.IsAxis ? GamepadElements.AxisName((GamepadAxis)(b.ElementId - InputBinding.AxisElementBase)) : GamepadElements.ButtonName((GamepadButton)b.ElementId),
                b.IsAxis)),
    ];

    private static readonly WorldLocal<List<ActionElementMap>?> ReplacedBindings = new();
    private static readonly WorldLocal<Controller?> StandIns = new();

    /// <summary>A controller of input player 0: a connected gamepad and the name it reports.</summary>
    public readonly record struct Controller(int Gamepad, string Name);

    /// <summary>One binding of an action to a gamepad element, by the element's identifier name.</summary>
    public readonly record struct ActionElementMap(int ActionId, string ElementIdentifierName, bool IsAxis);

    /// <summary>
    /// For the current world only: binds actions to these elements instead (a test, or a future rebinding screen);
    /// null restores the shipped bindings.
    /// </summary>
    public static void ReplaceBindings(IEnumerable<ActionElementMap>? bindings) =>
        ReplacedBindings.Value = bindings == null ? null : [.. bindings];

    /// <summary>The connected gamepad that last had a button or stick moved, or none.</summary>
    public static Controller? LastActiveController => Trackers.Value.LastActive();

    /// <summary>
    /// A controller to report while no gamepad is connected, for the check scene on machines without one (the
    /// window tests); none by default.
    /// </summary>
    public static Controller? StandInController
    {
        get => StandIns.Value;
        set => StandIns.Value = value;
    }

    /// <summary>The first connected gamepad in pad order, else the stand-in, or none.</summary>
    public static Controller? FirstJoystick
    {
        get
        {
            var pads = World.Current.Input.Current.Gamepads;
            for (var i = 0; i < pads.Count; i++)
            {
                if (pads[i].Connected)
                {
                    return new Controller(i, pads[i].Name);
                }
            }

            return StandIns.Value;
        }
    }

    /// <summary>Replaces <paramref name="results"/>'s content with every binding of <paramref name="actionId"/>, in map order; returns their number.</summary>
    public static int GetElementMapsWithAction(int actionId, List<ActionElementMap> results)
    {
        results.Clear();
        IReadOnlyList<ActionElementMap> bindings = ReplacedBindings.Value ?? (IReadOnlyList<ActionElementMap>)Bindings;
        for (var i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].ActionId == actionId)
            {
                results.Add(bindings[i]);
            }
        }

        return results.Count;
    }

    /// <summary>Starts watching which gamepad is used, so <see cref="LastActiveController"/> knows from the first frame on.</summary>
    public static void Track() => _ = Trackers.Value;

    private sealed class ActivityTracker
    {
        private readonly World _world;
        private int _lastActive = -1;

        public ActivityTracker(World world)
        {
            _world = world;
            world.AddFrameHook(Poll);
        }

        public Controller? LastActive()
        {
            Poll();
            var pads = _world.Input.Current.Gamepads;
            return _lastActive >= 0 && pads[_lastActive].Connected ? new Controller(_lastActive, pads[_lastActive].Name) : null;
        }

        private void Poll()
        {
            var input = _world.Input;
            var pads = input.Current.Gamepads;
            for (var i = 0; i < pads.Count; i++)
            {
                if (pads[i].Connected && IsActive(pads[i], input.Previous.Gamepads[i]))
                {
                    _lastActive = i;
                }
            }
        }

        private static bool IsActive(GamepadSnapshot now, GamepadSnapshot before)
        {
            foreach (var button in GamepadElements.Buttons)
            {
                if (now.IsDown(button) && !before.IsDown(button))
                {
                    return true;
                }
            }

            foreach (var axis in GamepadElements.Axes)
            {
                if (MathF.Abs(now.GetAxis(axis)) > InputPlayer.ButtonThreshold)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
