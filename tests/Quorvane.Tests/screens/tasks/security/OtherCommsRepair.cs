using Quorvane.Game.Ship.Tasks;

namespace Quorvane.Tests.Screens.Tasks.Security;

/// <summary>A comms repair that is not the simple comms sabotage's: it counts as holding comms, not as that sabotage.</summary>
internal sealed class OtherCommsRepair : NormalPlayerTask, IHudOverrideTask
{
}
