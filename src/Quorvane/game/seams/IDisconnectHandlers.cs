namespace Quorvane.Game.Seams;

/// <summary>The game client's list of objects told when a player leaves, which the records and the meeting join and leave.</summary>
public interface IDisconnectHandlers
{
    List<IDisconnectHandler> DisconnectHandlers { get; }
}
