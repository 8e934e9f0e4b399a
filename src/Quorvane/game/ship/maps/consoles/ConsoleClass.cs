namespace Quorvane.Game.Ship.Maps.Consoles;

public enum ConsoleClass
{
    /// <summary>Opens the task's screen.</summary>
    Console,

    /// <summary>One use is one step, without a screen.</summary>
    AutoTaskConsole,

    TowelTaskConsole,

    StoreArmsTaskConsole,

    /// <summary>The console of a vent; its console id is the vent's id.</summary>
    VentCleaningConsole,
}
