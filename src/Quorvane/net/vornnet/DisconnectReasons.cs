namespace VornNet;

/// <summary>Why a connection ended; one byte on the wire, and the values are fixed by the servers.</summary>
public enum DisconnectReasons
{
    ExitGame = 0,
    GameFull = 1,
    GameStarted = 2,
    GameNotFound = 3,
    IncorrectVersion = 5,
    Banned = 6,
    Kicked = 7,
    Custom = 8,
    InvalidName = 9,
    Hacking = 10,
    NotAuthorized = 11,
    Destroy = 16,
    Error = 17,
    IncorrectGame = 18,
    ServerRequest = 19,
    ServerFull = 20,
    FocusLostBackground = 207,
    IntentionalLeaving = 208,
    FocusLost = 209,
    NewConnection = 210,
}
