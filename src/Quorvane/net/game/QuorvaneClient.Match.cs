using System.Collections;
using Quorvane.Game.Ship;

namespace Quorvane.Net.Game;

public sealed partial class QuorvaneClient
{
    /// <summary>The match starts.</summary>
    /// <remarks>TODO: the ready handshake, the stragglers' rejection and the ship's start come with the match start.</remarks>
    public override IEnumerator CoStartGame()
    {
        yield break;
    }

    /// <summary>The match ended.</summary>
    /// <remarks>TODO: the end screen, the match result and the statistics come with the match end.</remarks>
    public override void OnGameEnd(GameOverReason reason, bool showAd)
    {
    }
}
