using Quorvane.Core.Vocabulary;

namespace Quorvane.Core.Achievements;

/// <summary>The two analytics events sent when one of the local player's tasks is completed.</summary>
public interface IAchievementTelemetry
{
    void WriteCompleteTask(TaskTypes taskType);

    /// <param name="attempts">Failed card swipes of the match before this one succeeded.</param>
    void CardSwipeComplete(int attempts);
}
