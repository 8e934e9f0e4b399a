using Quorvane.Core.Storage;

namespace Quorvane.Game.Tutorial;

/// <summary>The statistics store of free play: every counter starts at zero and nothing reaches the file.</summary>
public sealed class TutorialStatsManager : StatsManager
{
    public override void LoadStats()
    {
    }

    public override void SaveStats()
    {
    }
}
