using Engine.Core;

namespace Quorvane.Game.Ship.Objects;

/// <summary>A task console: the screens index their task's data by its <see cref="ConsoleId"/>.</summary>
/// <remarks>TODO: the console issue adds use, reach and the opener that creates the task's screen.</remarks>
public class Console : Behaviour
{
    public int ConsoleId { get; set; }
}
