/*
 * Records one motor command; RecordingRumble stores the level after clamping it to 0..1.
 */
namespace Engine.Input;

public readonly record struct RumbleCall(int Gamepad, int Motor, float Level);
