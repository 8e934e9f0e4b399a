using Engine.Core;

namespace Quorvane.Ui.Input;

/// <summary>
/// Marks a screen that reads the gamepad itself. The world counts the enabled handlers, and those that hide the
/// virtual cursor; while that second count is above 0 the cursor stays hidden.
/// </summary>
public sealed class SpecialInputHandler : Behaviour
{
    private static readonly WorldLocal<Counts> CountsOfWorld = new(() => new Counts());

    private bool _disableVirtualCursor;
    private bool _counted;

    public static int Count => CountsOfWorld.Value.Enabled;

    public static int DisableCursorCount => CountsOfWorld.Value.DisableCursor;

    /// <summary>Setting it on an enabled handler moves the cursor count by one.</summary>
    public bool DisableVirtualCursor
    {
        get => _disableVirtualCursor;
        set
        {
            if (_disableVirtualCursor == value)
            {
                return;
            }

            _disableVirtualCursor = value;
            if (_counted)
            {
                CountsOfWorld.Get(World).DisableCursor += value ? 1 : -1;
            }
        }
    }

    protected override void OnEnable()
    {
        var counts = CountsOfWorld.Get(World);
        counts.Enabled++;
        if (_disableVirtualCursor)
        {
            counts.DisableCursor++;
        }

        _counted = true;
    }

    protected override void OnDisable()
    {
        if (!_counted)
        {
            return;
        }

        var counts = CountsOfWorld.Get(World);
        counts.Enabled--;
        if (_disableVirtualCursor)
        {
            counts.DisableCursor--;
        }

        _counted = false;
    }

    private sealed class Counts
    {
        public int Enabled { get; set; }

        public int DisableCursor { get; set; }
    }
}
