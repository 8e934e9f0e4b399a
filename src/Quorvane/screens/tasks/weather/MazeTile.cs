namespace Quorvane.Screens.Tasks.Weather;

/// <summary>What a cell of the maze's tile map holds.</summary>
public enum MazeTile
{
    None = 0,
    Barrier = 1,
    Fill = 2,
    Control = 3,
}
