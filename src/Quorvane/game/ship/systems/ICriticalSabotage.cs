namespace Quorvane.Game.Ship.Systems;

/// <summary>A sabotage that loses the match for the crew when its countdown runs out.</summary>
public interface ICriticalSabotage
{
    bool IsActive { get; }

    /// <summary>Seconds left; below 0 the time is up.</summary>
    float Countdown { get; set; }

    /// <summary>Players working the repair consoles now.</summary>
    int UserCount { get; }

    void ClearSabotage();
}
