namespace Engine.Drawing.Animation;

/// <summary>
/// A named operation of the animated object, called when the clip's time passes <see cref="Time"/>. An event that
/// does not require its operation is skipped quietly by a player that has none registered: a clip shared by many
/// figures can carry a cue that only one of them acts on (the local player's footsteps on the run).
/// </summary>
public readonly record struct AnimationEvent(float Time, string Operation, bool RequiresOperation = true);
