namespace Quorvane.Core.Platform;

/// <summary>The platform type the client reports to the servers; the values travel on the wire.</summary>
public enum Platforms
{
    Unknown = 0,
    StandaloneEpicPC = 1,
    StandaloneSteamPC = 2,
    StandaloneMac = 3,
    StandaloneWin10 = 4,
    StandaloneItch = 5,
    IPhone = 6,
    Android = 7,
    Switch = 8,
}
