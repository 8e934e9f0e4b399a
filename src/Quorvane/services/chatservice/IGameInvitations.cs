using System.Collections;

namespace Quorvane.Services.ChatService;

/// <summary>
/// What an invitation does with the game, which the chat service cannot see: the floors that know the game client
/// fill it as the game is put together.
/// </summary>
public interface IGameInvitations
{
    /// <summary>Joins the game an accepted invitation's secret names; runs as a routine of the chat service.</summary>
    IEnumerator CoJoinGame(string joinSecret);

    /// <summary>The chat app is about to come to the front for the player to invite friends.</summary>
    void OnSharing();
}
