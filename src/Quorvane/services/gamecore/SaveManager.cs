namespace GameCore;

/// <summary>The console save service; unrelated to the game's own preference store and empty on this build.</summary>
public sealed class SaveManager;
