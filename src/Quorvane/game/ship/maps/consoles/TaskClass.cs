namespace Quorvane.Game.Ship.Maps.Consoles;

/// <summary>The task class a template is made of.</summary>
public enum TaskClass
{
    NormalPlayerTask,
    UploadDataTask,
    DuzezizUploadTask,
    DivertPowerTask,
    WeatherNodeTask,
    TowelTask,
    WaterWayTask,
    ReactorTask,
    ElectricTask,
    NoOxyTask,
    HudOverrideTask,
    HqHudOverrideTask,
}
