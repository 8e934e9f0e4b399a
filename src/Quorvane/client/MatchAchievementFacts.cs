using Engine.Core;
using Quorvane.Core.Achievements;
using Quorvane.Core.Vocabulary;
using Quorvane.Game.Players;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Systems;
using Quorvane.Screens.Tasks;

namespace Quorvane.Client;

/// <summary>
/// The achievements' view of the running match of one world: the local player's record, the ship's lights and the
/// task screen in front. The achievement tracker lives below the game and cannot look at any of it itself.
/// </summary>
public sealed class MatchAchievementFacts(World world) : IAchievementFacts
{
    public bool LocalPlayerIsImpostor
    {
        get
        {
            using var current = world.MakeCurrent();
            return PlayerControl.LocalPlayer?.Data is { IsImpostor: true };
        }
    }

    public bool LightsSabotaged =>
        ShipStatus.Instance?.Systems is { } systems
        && systems.TryGetValue(SystemTypes.Electrical, out var lights)
        && lights is SwitchSystem { IsActive: true };

    public TaskTypes? OpenTaskType
    {
        get
        {
            using var current = world.MakeCurrent();
            return Minigame.Instance?.MyTask?.TaskType;
        }
    }
}
