namespace Quorvane.Game.Ship.Systems;

/// <summary>
/// The airship's crash-course sabotage as its two code panels read it: a five-digit code that changes every 10 s
/// while the sabotage runs, and which consoles are held or done. Repair codes are those of the headquarters' comms.
/// </summary>
public interface IHeliSabotageSystem : ISystemType, IActivatable
{
    /// <summary>The code shown at the consoles, 0 to 99999.</summary>
    int TargetCode { get; }

    /// <summary>The code window's time left as a share of its 10 s.</summary>
    float PercentActive { get; }

    bool IsConsoleOkay(int consoleId);

    bool IsConsoleActive(int consoleId);
}
