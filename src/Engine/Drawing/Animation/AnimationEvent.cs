namespace Engine.Drawing.Animation;

/// <summary>A named operation of the animated object, called when the clip's time passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
