using VornNet;

namespace Quorvane.Game.Seams;

/// <summary>Handed every game list the server sends while it is registered with the game client.</summary>
public interface IGameListHandler
{
    void HandleList(VornNetClient.TotalGameData totals, List<GameListing> games);
}
