using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Tests.Game.Players;

/// <summary>Stands for a sabotage's repair task.</summary>
internal sealed class TestRepairTask : NormalPlayerTask, IEmergencyTask
{
}
