namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>The ship screen a system console opens.</summary>
public enum SystemConsoleKind
{
    EmergencyButton,
    Cameras,
    Vitals,
    DoorLog,

    /// <summary>The free-play task laptop; the console exists only in free play.</summary>
    FreeplayLaptop,
}
