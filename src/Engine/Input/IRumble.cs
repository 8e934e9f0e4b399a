namespace Engine.Input;

/// <summary>The rumble motors of the gamepads. Motor 0 is the left (low-frequency) one, motor 1 the right.</summary>
public interface IRumble
{
    /// <summary>Sets a motor of a gamepad to a level from 0 (off) to 1 (full); it stays there until set again.</summary>
    void SetMotor(int gamepad, int motor, float level);
}
