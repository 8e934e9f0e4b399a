namespace Engine.Audio;

/// <summary>One thing a silent backend was asked to do: "Play" or "Stop" a clip with the source's settings then.</summary>
public readonly record struct AudioRequest(string Action, string? ClipName, AudioGroup Group, float Volume, float Pitch, float Pan, bool Loop);
