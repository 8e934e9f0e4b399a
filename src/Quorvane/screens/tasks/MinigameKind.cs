namespace Quorvane.Screens.Tasks;

/// <summary>Which opener shows a screen, and so what it is handed.</summary>
public enum MinigameKind
{
    /// <summary>A task console: opened for a task, with the console.</summary>
    Task,

    /// <summary>A system console: opened with no task.</summary>
    System,

    /// <summary>A door console: handed its door, then opened with no task.</summary>
    Door,
}
