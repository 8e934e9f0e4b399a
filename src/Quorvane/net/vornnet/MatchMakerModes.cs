namespace VornNet;

/// <summary>How the network client is connected.</summary>
public enum MatchMakerModes
{
    None = 0,
    Client = 1,
    HostAndClient = 2,
}
