namespace Quorvane.Game.Ship.Maps;

/// <summary>A map file that cannot be read or that breaks the rules of a playable map.</summary>
public sealed class MapLoadException : Exception
{
    public MapLoadException(string message)
        : base(message)
    {
    }

    public MapLoadException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
