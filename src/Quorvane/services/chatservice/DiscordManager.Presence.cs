/*
 * Builds the activity that friends see and passes it to the connection. Each Set method starts
 * from MakeActivity, adds what its state needs and ends in Send, which drops the activity when
 * there is no connection. StartTime is shared: the first lobby or match call sets it, later ones
 * keep it and SetInMenus clears it, so the time runs on from lobby into match.
 */
using DiscordConnect;
using Engine.Diagnostics;
using Quorvane.Core.Localisation;
using Quorvane.Core.Vocabulary;

namespace Quorvane.Services.ChatService;

public sealed partial class DiscordManager
{
    /// <summary>Lobbies show this maximum to friends, whatever the game's own limit.</summary>
    public const int PartyMax = 10;

    public static Activity MakeActivity(string state) => new()
    {
        Type = 0,
        ApplicationId = ClientId,
        Name = "Quorvane",
        Platform = "android",
        SupportedPlatforms = ["ios", "android", "desktop"],
        State = state,
        Details = "",
        Assets = new ActivityAssets { LargeImage = "icon" },
    };

    public void SetInMenus()
    {
        StartTime = null;
        Send(MakeActivity("In Menus"));
    }

    public void SetHowToPlay() => Send(MakeActivity("In Freeplay"));

    public void SetInLobbyClient(int numPlayers, int maxPlayers, int gameId)
    {
        _ = maxPlayers;
        StartTime ??= UtcNow();
        var activity = MakeActivity("In Lobby");
        activity.Timestamps.Start = ToUnixTime(StartTime.Value);
        activity.Party = Party(numPlayers, gameId);
        Send(activity);
    }

    public void SetInLobbyHost(int numPlayers, int maxPlayers, int gameId)
    {
        _ = maxPlayers;
        // The host's activity carries no start time, but the clock starts here, so a following
        // SetPlayingGame counts from the lobby.
        StartTime ??= UtcNow();
        var activity = MakeActivity("In Lobby");
        activity.Details = "Hosting a game";
        activity.Assets.LargeText = "Ask to play!";
        activity.Party = Party(numPlayers, gameId);
        // A party id of ABCDEF gives the join secret joinFEDCBA. HandleJoinRequest refuses a
        // secret without the "join" prefix, so the two must change together.
        var reversed = ReverseString(activity.Party.Id ?? "");
        activity.Secrets = new ActivitySecrets { Join = "join" + reversed, Spectate = "spectate" + reversed };
        Send(activity);
    }

    public void SetPlayingGame()
    {
        StartTime ??= UtcNow();
        var activity = MakeActivity("In Game");
        activity.Details = "Playing";
        activity.Timestamps.Start = ToUnixTime(StartTime.Value);
        Send(activity);
    }

    public void ClearPresence() => _discord?.ActivitiesManager.Clear();

    public bool HasValidPartyID()
    {
        if (_discord == null)
        {
            return false;
        }

        // Reading the current activity can throw; that counts as having no party, just as an empty
        // id does.
        try
        {
            return !string.IsNullOrEmpty(_discord.ActivitiesManager.GetCurrent().Party.Id);
        }
        catch (ErrorException)
        {
            return false;
        }
    }

    public bool CanShareGameOnDiscord() => IsConnected;

    public bool CanLoginWithDiscord() => true;

    /// <summary>Opens the chat app to invite friends; every failure is only logged.</summary>
    public void ShareGameOnDiscord()
    {
        if (_discord == null)
        {
            return;
        }

        // Runs before the share, and so also when the share then fails.
        Invitations?.OnSharing();
        try
        {
            _discord.ActivitiesManager.Share(TranslationController.Instance.GetString(StringNames.ComePlayDiscord));
        }
        catch (Exception e) when (e is ErrorException or InvalidOperationException)
        {
            Log.Info("DiscordManager: Failed to share game on Discord: " + e.Message);
        }
    }

    /// <summary>
    /// A game id without a name gives an empty party id, which HasValidPartyID reports as no party.
    /// </summary>
    private static ActivityParty Party(int numPlayers, int gameId) => new()
    {
        Id = GameCode.IntToGameName(gameId) ?? "",
        Size = new ActivityPartySize { Current = numPlayers, Max = PartyMax },
    };

    private void Send(Activity activity) => _discord?.ActivitiesManager.Update(activity);
}
