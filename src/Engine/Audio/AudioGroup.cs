namespace Engine.Audio;

/// <summary>The mixer groups; each has its own volume, which the options menu sets.</summary>
public enum AudioGroup
{
    Music,
    Effects,
}
