namespace Quorvane.Game.Ship.Tasks;

/// <summary>Marks the communications repair tasks: while a player holds one, task information is hidden from it.</summary>
public interface IHudOverrideTask
{
}
