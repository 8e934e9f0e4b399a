namespace Engine.Core;

/// <summary>How a scene load treats the objects already in the world.</summary>
public enum LoadSceneMode
{
    /// <summary>Every object not kept by DontDestroyOnLoad goes; the scene becomes the active one.</summary>
    Single = 0,

    /// <summary>The scene's objects join those already there; the active scene stays until it is set.</summary>
    Additive = 1,
}
