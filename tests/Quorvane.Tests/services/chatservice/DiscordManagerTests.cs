/*
 * Exercises the chat-service manager from stored token to sent presence. The saved token and
 * expiry decide whether it connects on start, links finish a login or are routed, and lobby or
 * match calls become activities recorded by the library. Most tests seed the store and adjust the
 * library before the step that uses them, let ChatServiceHost settle, then compare library
 * records, files and log lines. AssertNoSecretLogged runs last where tokens, codes or join secrets
 * are involved. The query and link theories call static helpers of the manager and need no world.
 */
using DiscordConnect;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend;
using Quorvane.Frontend.Popups;
using Quorvane.Integrations.ChatService;
using Quorvane.Services.ChatService;

namespace Quorvane.Tests.Services.ChatService;

/// <summary>The chat-service link over the offline library: the stored token, the connection, presence and links.</summary>
public sealed class DiscordManagerTests
{
    private const string Token = "stored-token-5f3a9c";

    /// <summary>
    /// An expiry equal to today already counts as expired, while the tests that connect use
    /// tomorrow. The row "31.12.2099" lies far in the future but is not in the accepted format, so
    /// it logs out as unreadable and not as expired.
    /// </summary>
    public static TheoryData<string?> ExpiriesThatLogOut => new() { ChatServiceHost.Today, null, "", "31.12.2099", "not a date" };

    [Theory]
    [MemberData(nameof(ExpiriesThatLogOut))]
    public void AnExpiryOfTodayOrOneMissingOrUnreadableLogsOutAndDeletesBothKeys(string? expiry)
    {
        using var host = new ChatServiceHost();
        // The null row is stored as empty text and so takes the same path as the empty row.
        host.Store.Save(Token, expiry ?? "");

        var manager = host.Start();

        Assert.False(manager.IsConnected);
        // Zero calls show that the expiry is judged before the library is asked to connect.
        Assert.Equal(0, host.Library.ConnectCalls);
        Assert.False(host.SealedExists);
        Assert.DoesNotContain(DiscordManager.TokenExpiryDatePrefKey, host.PlainPrefs(), StringComparison.Ordinal);
        Assert.Contains("DiscordManager: Logging out", host.Messages);
        AssertNoSecretLogged(host, Token);
    }

    /// <summary>
    /// A refused token loses its sealed file but leaves the expiry in the plain prefs, unlike a
    /// logout, which removes both.
    /// </summary>
    [Fact]
    public void AValidTokenConnectsAndAConnectFailureDeletesOnlyTheTokenKey()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        Assert.True(host.Start().IsConnected);

        // The first host is still alive here. The using declarations dispose the second before the
        // first, so the two entered scopes unwind in nesting order.
        using var second = new ChatServiceHost();
        second.Store.Save(Token, ChatServiceHost.Tomorrow);
        // Must be set before Start, since the connect attempt is made and answered inside it.
        second.Library.AcceptsToken = _ => false;
        var manager = second.Start();

        Assert.False(manager.IsConnected);
        Assert.False(second.SealedExists);
        Assert.Contains(DiscordManager.TokenExpiryDatePrefKey + "=" + ChatServiceHost.Tomorrow, second.PlainPrefs(), StringComparison.Ordinal);
        AssertNoSecretLogged(second, Token);
    }

    [Fact]
    public void TheTokenSitsOnlyInItsSealedFileAndAPlainStoredOneIsReadOnceAndMoved()
    {
        using var host = new ChatServiceHost();
        // Writes key=value lines by hand, going round the store, because the store's Save would
        // put the token in the sealed file.
        File.WriteAllText(
            Path.Combine(host.World.Platform.DataFolder, ChatServiceTokenStore.PlainFileName),
            $"{DiscordManager.TokenPrefKey}={Token}\n{DiscordManager.TokenExpiryDatePrefKey}={ChatServiceHost.Tomorrow}\n");

        var manager = host.Start();

        Assert.True(manager.IsConnected);
        Assert.DoesNotContain(Token, host.PlainPrefs(), StringComparison.Ordinal);
        // Searches the raw bytes to show that the token was not just moved as readable text, while
        // ReadToken below must still recover it.
        var sealedBytes = File.ReadAllBytes(Path.Combine(host.World.Platform.DataFolder, ChatServiceTokenStore.SealedFileName));
        Assert.DoesNotContain(Token, System.Text.Encoding.UTF8.GetString(sealedBytes), StringComparison.Ordinal);
        Assert.Equal(Token, host.Store.ReadToken());
    }

    [Fact]
    public void ALoginCompletesThroughTheCallbackLinkAndStoresTheTokenSealedWithAnInvariantDate()
    {
        using var host = new ChatServiceHost();
        var manager = host.Start();
        manager.LoginWithDiscord();
        // Stays true after the call returns, because the login is waiting for a callback link that
        // has not arrived yet.
        Assert.True(manager.LoginInProgress);

        // One link sets off a chain: the code CODE77 is exchanged for a token, and the new token
        // is used to connect. The second round in Settle is what lets the connect finish before
        // the asserts.
        host.Open("quorvane://auth/oauth2/callback?code=CODE77&state=STATE99");

        Assert.Equal(["CODE77"], host.Library.ExchangedCodes);
        Assert.True(manager.IsConnected);
        var issued = Assert.Single(host.Library.IssuedTokens);
        Assert.Equal(issued, host.Store.ReadToken());
        Assert.DoesNotContain(issued, host.PlainPrefs(), StringComparison.Ordinal);
        Assert.True(DiscordManager.TryParseExpiry(host.Store.ReadExpiry(), out var expiry));
        // The issued token lasts seven days, counted here from the fixed local date, so 15 June
        // gives 22 June. Reading it back through TryParseExpiry also checks that the stored text
        // is in the format the manager accepts.
        Assert.Equal(ChatServiceHost.Now.LocalDateTime.Date.AddDays(7), expiry.Date);
        AssertNoSecretLogged(host, issued, "CODE77", "STATE99", "code=CODE77");
    }

    /// <summary>
    /// A refused exchange leaves LoginInProgress true, so the second link is taken up without
    /// another call to LoginWithDiscord.
    /// </summary>
    [Fact]
    public void AFailedExchangeKeepsTheSessionSoALaterLinkCanStillComplete()
    {
        using var host = new ChatServiceHost();
        var manager = host.Start();
        manager.LoginWithDiscord();
        host.Library.ExchangeResult = new Result(ResultType.Unauthorized, "bad code");
        host.Open("quorvane://auth/oauth2/callback?code=A1&state=S1");
        Assert.True(manager.LoginInProgress);
        Assert.False(manager.IsConnected);

        // Changed only after the first Open has settled, so the exchange of A1 has already failed
        // by then.
        host.Library.ExchangeResult = Result.Ok;
        host.Open("quorvane://auth/oauth2/callback?code=A2&state=S2");
        Assert.True(manager.IsConnected);
    }

    /// <summary>
    /// The code is dropped before any exchange, because a callback link counts only while
    /// LoginInProgress is set.
    /// </summary>
    [Fact]
    public void ALoginLinkWithNoLoginRunningIsIgnored()
    {
        using var host = new ChatServiceHost();
        host.Start();
        host.Open("quorvane://auth/oauth2/callback?code=A1&state=S1");
        Assert.Empty(host.Library.ExchangedCodes);
    }

    [Fact]
    public void LinkingWhileConnectedShowsThePopupAndOpensNoSession()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        var manager = host.Start();
        var popupObject = new GameObject("DiscordPopup");
        var popup = popupObject.AddComponent<GenericPopup>();
        popup.TextArea = popupObject.AddComponent<TextRenderer>();
        // Starts hidden, so ActiveSelf can turn true only if the manager shows the popup.
        popupObject.SetActive(false);
        manager.DiscordPopup = popup;
        // Taken as a baseline after the start, so the check below concerns only sessions created
        // by LoginWithDiscord.
        var sessions = host.Library.LoginSessionsCreated;

        manager.LoginWithDiscord();

        Assert.True(popupObject.ActiveSelf);
        Assert.Equal(sessions, host.Library.LoginSessionsCreated);
        Assert.False(manager.LoginInProgress);
    }

    /// <summary>
    /// Repeats the steps of ChatServiceHost.Start but leaves out the closing frames, to look at the
    /// manager between the callback and the drain.
    /// </summary>
    [Fact]
    public void ACallbackFromTheWorkerThreadChangesNothingUntilTheNextFixedStep()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        var manager = new GameObject("DiscordManager").AddComponent<DiscordManager>();
        host.Host.Step();
        Assert.True(host.Library.WaitIdle(TimeSpan.FromSeconds(10)));

        // WaitIdle has returned, so the connect callback has already run on its thread, yet the
        // manager shows no change until frames are run. Code that reads manager state right after
        // a library callback must allow for this delay.
        Assert.False(manager.IsConnected);
        host.Host.RunFrames(2);
        Assert.True(manager.IsConnected);
    }

    [Fact]
    public void AHostLobbySendsThePartyAndReversedSecretsAndAClientSendsThePartyOnly()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        var manager = host.Start();
        var code = GameCode.GameNameToInt("ABCD");

        // The capacity of 15 is sent as 10, while the count of 7 passes unchanged. The code "ABCD"
        // is the party id as it stands, and its reversal "DCBA" follows the prefixes "join" and
        // "spectate" in the secrets.
        manager.SetInLobbyHost(7, 15, code);
        manager.SetInLobbyClient(7, 15, code);
        host.Settle();

        // Both calls were sent in order during one settle, so the host activity is second from the
        // end and the client activity is last.
        var (hosted, joined) = (host.Library.SentActivities[^2], host.Library.SentActivities[^1]);
        Assert.Equal(("ABCD", 7, 10, "joinDCBA", "spectateDCBA"), (hosted.Party.Id, hosted.Party.Size.Current, hosted.Party.Size.Max, hosted.Secrets.Join, hosted.Secrets.Spectate));
        Assert.Equal(("Hosting a game", "Ask to play!"), (hosted.Details, hosted.Assets.LargeText));
        Assert.Equal(("ABCD", 7, 10), (joined.Party.Id, joined.Party.Size.Current, joined.Party.Size.Max));
        Assert.Null(joined.Secrets.Join);
        Assert.Null(joined.Secrets.Spectate);
        Assert.Equal("ios,android,desktop", joined.SupportedPlatformsString);
        Assert.True(manager.HasValidPartyID());
        Assert.Contains("DiscordManager: Discord activity set to Quorvane: In Lobby", host.Messages);
    }

    [Fact]
    public void TheStartTimeHoldsAcrossCountChangesAndIntoTheMatchAndResetsOnTheMenus()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        var manager = host.Start();
        manager.SetInLobbyClient(3, 10, 1);
        var started = manager.StartTime;
        // Moves the clock five minutes on, so a start time taken again by either of the next two
        // calls would differ by 300 seconds and fail the comparison.
        Quorvane.Core.Util.Constants.Calendar.Value = new Engine.Testing.FixedTimeProvider(ChatServiceHost.Now.AddMinutes(5));
        manager.SetInLobbyClient(4, 10, 1);
        manager.SetPlayingGame();
        host.Settle();

        Assert.Equal(ChatServiceHost.Now.UtcDateTime, started);
        Assert.Equal(started, manager.StartTime);
        var stamp = DiscordManager.ToUnixTime(ChatServiceHost.Now.UtcDateTime);
        // The last three activities are the lobby with 3 players, the lobby with 4 and the match,
        // and all carry the stamp of the first.
        Assert.All(host.Library.SentActivities.TakeLast(3), a => Assert.Equal(stamp, a.Timestamps.Start));
        Assert.Equal(("In Game", "Playing"), (host.Library.SentActivities[^1].State, host.Library.SentActivities[^1].Details));

        // An empty scene body is enough, since only the arrival in a scene of this name matters.
        host.World.Scenes.Register("MainMenu", () => { });
        host.World.Scenes.LoadScene("MainMenu");
        host.Host.Step();
        // The start time is cleared within one step of the scene load, but the menu activity
        // reaches the library's record only after the settle that follows.
        Assert.Null(manager.StartTime);
        host.Settle();
        Assert.Equal("In Menus", host.Library.SentActivities[^1].State);
    }

    [Fact]
    public void SharingOnTheDesktopIsOnlyLoggedAndAllowsTwoMinutesInTheBackground()
    {
        using var host = new ChatServiceHost();
        host.Store.Save(Token, ChatServiceHost.Tomorrow);
        var manager = host.Start();
        manager.Invitations = new ChatServiceInvitations(FrontEnd.OnlineMenuScene);
        // Sharing checks for a party before it looks for the chat app, so a lobby must be set to
        // get as far as the expected message.
        manager.SetInLobbyHost(4, 10, GameCode.GameNameToInt("ABCD"));
        host.Settle();

        // The wrapper's Share throws for a missing app, and the manager turns that into a log
        // line, so this call returns normally. The background limit is raised to 120 seconds even
        // though the share fails.
        manager.ShareGameOnDiscord();

        Assert.Equal(120, VornNet.VornNetClient.SecondsSuspendedBeforeDisconnect);
        Assert.Contains("DiscordManager: Failed to share game on Discord: " + ActivitiesManager.AppNotInstalled, host.Messages);
    }

    /// <summary>
    /// The code must come before the state, and the state may be missing or empty, which gives "".
    /// When the order is wrong, both outputs are empty and not partly filled.
    /// </summary>
    [Theory]
    [InlineData("?code=C1&state=S1", true, "C1", "S1")]
    [InlineData("?state=S1&code=C1", false, "", "")]
    [InlineData("?code=C1", true, "C1", "")]
    [InlineData("?code=C1&state=", true, "C1", "")]
    public void TheLoginQueryYieldsCodeThenStateOnlyInThatOrder(string query, bool usable, string code, string state)
    {
        Assert.Equal(usable, DiscordManager.TryCutLoginQuery(query, out var gotCode, out var gotState));
        Assert.Equal((code, state), (gotCode, gotState));
    }

    /// <summary>
    /// The scheme is compared without regard to case, and a web link must also come from the
    /// expected host. An access_token in the query or after the # refuses a link that would
    /// otherwise pass.
    /// </summary>
    [Theory]
    [InlineData("quorvane://connect/anything?x=1", true)]
    [InlineData("QUORVANE://connect/x", true)]
    [InlineData("https://www.quorvane.game/_discord/join?secret=joinDCBA", true)]
    [InlineData("https://elsewhere.example/_discord/join?secret=joinDCBA", false)]
    [InlineData("quorvane://connect/x?access_token=abc", false)]
    [InlineData("https://www.quorvane.game/_discord/join?secret=joinDCBA#access_token=abc", false)]
    public void OnlyTheSchemeOrTheWebPrefixIsAcceptedAndNeverAToken(string link, bool accepted) =>
        Assert.Equal(accepted, DiscordManager.IsAccepted(link, new Uri(link)));

    [Fact]
    public void AConnectLinkIsRoutedAndARouteFailureIsLoggedWithoutTheQuery()
    {
        using var host = new ChatServiceHost();
        host.Start();
        host.Open("quorvane://connect/activity?secret=topsecret1");
        // The library gets the whole link with its secret, while the log gets only the part before
        // the question mark.
        Assert.Equal(["quorvane://connect/activity?secret=topsecret1"], host.Library.RoutedLinks);

        host.Library.RouteResult = new Result(ResultType.InvalidActionUrl, "unknown action");
        host.Open("quorvane://connect/other?secret=topsecret2");

        Assert.Contains("Discord route error unknown action", host.Messages);
        Assert.Contains("DiscordManager: deeplink. uri=quorvane://connect/other", host.Messages);
        AssertNoSecretLogged(host, "topsecret1", "topsecret2");
    }

    /// <summary>
    /// The first link has an accepted scheme and path and is refused for its access_token. The
    /// second carries no token but is a region link, which shares the scheme and belongs to another
    /// listener.
    /// </summary>
    [Fact]
    public void ALinkCarryingATokenAndARegionLinkAreIgnoredByTheChatServiceListener()
    {
        using var host = new ChatServiceHost();
        host.Start();
        host.Open("quorvane://connect/x?access_token=abc");
        host.Open("quorvane://init?serverip=1.2.3.4&serverport=22023&servername=Mine");
        Assert.Empty(host.Library.RoutedLinks);
    }

    /// <summary>
    /// The link itself has the accepted web prefix, so the refusal comes from the secret, which
    /// starts with "spectate" and not "join". The log says "(set)" in place of the value.
    /// </summary>
    [Fact]
    public void AJoinSecretWithoutJoinIsRefused()
    {
        using var host = new ChatServiceHost();
        host.Start();
        host.Open("https://www.quorvane.game/_discord/join?secret=spectateDCBA");
        Assert.Contains("DiscordManager: Invalid join secret: (set)", host.Messages);
        Assert.Empty(host.Library.RoutedLinks);
        // The bare "DCBA" is listed too, so that logging the secret with its prefix cut off would
        // also fail.
        AssertNoSecretLogged(host, "spectateDCBA", "DCBA");
    }

    /// <summary>
    /// Looks for each secret as an exact, case-sensitive part of the messages logged so far, so
    /// call it after the last action. A shortened or altered secret is found only if that form is
    /// passed as well.
    /// </summary>
    private static void AssertNoSecretLogged(ChatServiceHost host, params string[] secrets)
    {
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(host.Messages, m => m.Contains(secret, StringComparison.Ordinal));
        }
    }
}
