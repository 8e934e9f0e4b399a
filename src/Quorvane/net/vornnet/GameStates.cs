namespace VornNet;

/// <summary>How far the local game server's one game has come.</summary>
public enum GameStates
{
    NotStarted = 0,
    Started = 1,
    Ended = 2,
    Destroyed = 3,
}
