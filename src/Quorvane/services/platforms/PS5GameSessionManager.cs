namespace Quorvane.Services.Platforms;

/// <summary>The console game-session service: empty on this build.</summary>
public sealed class PS5GameSessionManager;
