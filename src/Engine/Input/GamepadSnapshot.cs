namespace Engine.Input;

/// <summary>One gamepad's state in one frame.</summary>
public sealed class GamepadSnapshot
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly float[] _axes = new float[AxisCount];

    public bool Connected { get; set; }

    /// <summary>The pad's name as the system reports it; empty when unknown.</summary>
    public string Name { get; set; } = "";

    public bool IsDown(GamepadButton button) => _buttons[(int)button];

    public void SetButton(GamepadButton button, bool down) => _buttons[(int)button] = down;

    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    public void SetAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>True when a button or an axis differs from <paramref name="other"/>; a connection alone is no activity.</summary>
    internal bool Differs(GamepadSnapshot other) =>
        !_buttons.AsSpan().SequenceEqual(other._buttons) || !_axes.AsSpan().SequenceEqual(other._axes);

    public void CopyTo(GamepadSnapshot other)
    {
        other.Connected = Connected;
        other.Name = Name;
        _buttons.CopyTo(other._buttons, 0);
        _axes.CopyTo(other._axes, 0);
    }

    public void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(_buttons);
        Array.Clear(_axes);
    }
}
