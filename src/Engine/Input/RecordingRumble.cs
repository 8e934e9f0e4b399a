namespace Engine.Input;

/// <summary>A rumble device that only remembers what it was told; the headless host's, and the desktop's, which has no motors.</summary>
public sealed class RecordingRumble : IRumble
{
    private readonly Dictionary<(int Gamepad, int Motor), float> _levels = [];
    private readonly List<RumbleCall> _calls = [];

    public IReadOnlyList<RumbleCall> Calls => _calls;

    public void SetMotor(int gamepad, int motor, float level)
    {
        level = Math.Clamp(level, 0f, 1f);
        _levels[(gamepad, motor)] = level;
        _calls.Add(new RumbleCall(gamepad, motor, level));
    }

    /// <summary>The level last set on a motor, 0 when never set.</summary>
    public float Level(int gamepad, int motor) => _levels.TryGetValue((gamepad, motor), out var level) ? level : 0f;

    public void Clear()
    {
        _levels.Clear();
        _calls.Clear();
    }
}
