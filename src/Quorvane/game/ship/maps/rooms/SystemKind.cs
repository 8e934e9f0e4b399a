namespace Quorvane.Game.Ship.Maps.Rooms;

/// <summary>The class of a ship system in a map's system table.</summary>
public enum SystemKind
{
    SwitchSystem,
    MedScanSystem,
    AutoDoorsSystemType,
    DoorsSystemType,
    HudOverrideSystemType,
    HqHudSystemType,
    SecurityCameraSystemType,
    ReactorSystemType,
    LifeSuppSystemType,
    VentilationSystem,
    HeliSabotageSystem,
    MovingPlatformBehaviour,
    ElectricalDoors,
    SabotageSystemType,
}
