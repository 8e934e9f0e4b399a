using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Achievements;

/// <summary>
/// What the achievements read from the match: the local player, the ship's lights and the open task screen.
/// The composition root registers the match's answers as a world service; without it every answer is "none".
/// </summary>
public interface IAchievementFacts
{
    /// <summary>True when the local player exists, has a record and that record is an impostor.</summary>
    bool LocalPlayerIsImpostor { get; }

    /// <summary>True when a ship exists, holds the lights system under Electrical and that system is active (sabotaged).</summary>
    bool LightsSabotaged { get; }

    /// <summary>The task type of the open task screen; null when none is open.</summary>
    TaskTypes? OpenTaskType { get; }
}
