namespace Quorvane.Game.Records;

/// <summary>Where the current game is played.</summary>
public enum GameModes
{
    LocalGame = 0,
    OnlineGame = 1,
    FreePlay = 2,
}
