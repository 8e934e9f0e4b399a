using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Tests.Game.Ship.Tasks;

/// <summary>Stands for the comms repair task: holding it hides task information.</summary>
internal sealed class TestCommsTask : NormalPlayerTask, IHudOverrideTask
{
}
