namespace Quorvane.Game.Ship.Tasks;

/// <summary>
/// Marks the repair tasks of the reactor, oxygen and lights sabotages (with <see cref="IHudOverrideTask"/> for comms),
/// so <see cref="PlayerTask.TaskIsEmergency"/> needs no type of the sabotage work.
/// </summary>
public interface IEmergencyTask
{
}
