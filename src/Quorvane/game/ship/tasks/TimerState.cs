namespace Quorvane.Game.Ship.Tasks;

/// <summary>The timer of a task that waits, such as a download.</summary>
public enum TimerState
{
    NotStarted = 0,
    Started = 1,
    Finished = 2,
}
