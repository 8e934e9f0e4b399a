namespace Engine.Core;

/// <summary>
/// A scene loading in the background. Its builder runs only once activation is allowed; until then the load waits at
/// <see cref="HeldProgress"/>. Main thread only.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>The progress a held load reports once everything but its activation is done.</summary>
    public const float HeldProgress = 0.9f;

    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>0 when asked for, <see cref="HeldProgress"/> from the next frame while held, 1 once loaded.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the load stops short of building the scene; setting it true lets it finish at the next load point.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}
