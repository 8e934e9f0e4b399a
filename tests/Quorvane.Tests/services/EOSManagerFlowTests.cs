/*
 * Runs the EOSManager login coroutine against scripted services and checks which calls it makes,
 * in what order, and what it leaves behind in SaveManager, the token store and the screens. A test
 * queues the answers it wants on the scripted platform or sign-in, starts the login, and presses
 * buttons where the flow waits for the player. Queued answers are used up in order, and an
 * unscripted login succeeds with the default ids. The calls recorded by the services are the main
 * evidence, so the answers must be queued before the step that consumes them.
 */
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Services;
using Quorvane.Services.Accounts;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Services;

public sealed class EOSManagerFlowTests
{
    /// <summary>
    /// These match the text the scripted platform records for each login, so calls can be found and
    /// counted by comparing strings.
    /// </summary>
    private const string DeviceLogin = "Login DeviceIdAccessToken";
    private const string PlatformLogin = "Login GoogleIdToken";

    /// <summary>
    /// Each name must equal a case label in the test below; one without a label ends in the default
    /// branch and throws.
    /// </summary>
    public static TheoryData<string> FlowCases() =>
    [
        "device login fails twice",
        "platform login 1004 drops the token",
        "platform login 1005 keeps the token",
        "continuance token then sign-in links the guest",
        "creation 7001 repeats at most three times",
        "empty identity token",
        "second run ends at once",
        "missing library",
        "device id deleted without a platform",
    ];

    [Theory]
    [MemberData(nameof(FlowCases))]
    public void LoginFlowWithScriptedServices(string flow)
    {
        switch (flow)
        {
            case "device login fails twice":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Offline));
                // The first failure makes the flow create a user and log in again; the second
                // makes it give up and offer the choice screen.
                host.Platform.DeviceLogins.Enqueue(new ConnectLoginInfo(EosResult.InvalidUser, null, null));
                host.Platform.DeviceLogins.Enqueue(new ConnectLoginInfo(EosResult.InvalidUser, null, null));
                host.StartLogin();
                host.RunUntil(() => host.IsShown(AccountScreens.ChoiceName), "the choice screen");

                var calls = host.Platform.Calls;
                var first = calls.IndexOf(DeviceLogin);
                var second = calls.LastIndexOf(DeviceLogin);
                // Looks at the calls strictly between the two logins. With logins at positions 2
                // and 4, Take(1) yields the single call at 3. If there had been only one login,
                // both indexes would be equal, the slice would be empty and the check would fail.
                Assert.Equal(["CreateUser"], calls.Skip(first + 1).Take(second - first - 1));
                // Also rules out another creation after the second failed login.
                Assert.Single(calls, c => c == "CreateUser");
                Assert.Contains("QueryAgeGate", host.Kws.Calls);
                Assert.Null(host.Eos.ProductUserId);
                break;
            }

            // Both cases run the same steps and differ only in the scripted failure:
            // AuthInvalidToken means the stored token is thrown away, AuthAuthenticationFailure
            // leaves it for another try.
            case "platform login 1004 drops the token":
            case "platform login 1005 keeps the token":
            {
                var drops = flow.Contains("1004", StringComparison.Ordinal);
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
                // Puts a token on disk beforehand, since otherwise its absence at the end would
                // prove nothing.
                File.WriteAllText(TokenPreference.PathIn(host.World), "old");
                host.Platform.PlatformLogins.Enqueue(new ConnectLoginInfo(drops ? EosResult.AuthInvalidToken : EosResult.AuthAuthenticationFailure, null, null));
                host.StartLogin();
                host.RunUntil(() => host.IsShown(AccountScreens.ChoiceName), "the choice screen");

                Assert.Equal(!drops, TokenPreference.Exists(host.World));
                break;
            }

            case "continuance token then sign-in links the guest":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
                // The first login finds no account and returns a continuance token, which brings
                // up the choice screen. The second answer serves the login that follows linking.
                host.Platform.PlatformLogins.Enqueue(new ConnectLoginInfo(EosResult.TokenNotAccount, null, new ContinuanceToken("c")));
                host.Platform.PlatformLogins.Enqueue(new ConnectLoginInfo(EosResult.Success, ScriptedAccountPlatform.DefaultDeviceUser, null));
                host.StartLogin();
                host.Press(AccountScreens.SignInButtonName);
                host.Finish();

                var calls = host.Platform.Calls;
                var link = calls.IndexOf("LinkAccount " + ScriptedAccountPlatform.DefaultDeviceUser);
                // IndexOf gives -1 when nothing was linked, and 0 would mean linking came before
                // any login; the full call list is shown on failure.
                Assert.True(link > 0, string.Join(", ", calls));
                // The device id goes only after the link has been made, and the platform login
                // follows at once. Deleting it first would drop the guest's login before its
                // account had been attached.
                Assert.Equal("DeleteDeviceId", calls[link + 1]);
                Assert.Equal(PlatformLogin, calls[link + 2]);
                Assert.Equal(Status.LoggedIn, SaveManager.AccountLoginStatus);
                // The player keeps the guest's account id after becoming fully logged in.
                Assert.Equal(ScriptedAccountPlatform.DefaultDeviceUser, host.Eos.ProductUserId);
                break;
            }

            case "creation 7001 repeats at most three times":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
                // Ten rounds are queued, far more than the flow may use, so it has to stop by its
                // own limit and not because the script ran out. In each round the login finds no
                // account, the link fails and the creation reports that the user already exists.
                for (var i = 0; i < 10; i++)
                {
                    host.Platform.PlatformLogins.Enqueue(new ConnectLoginInfo(EosResult.TokenNotAccount, null, new ContinuanceToken("c")));
                    host.Platform.Links.Enqueue(EosResult.InvalidUser);
                    host.Platform.CreateUsers.Enqueue(new ConnectCreateUserInfo(EosResult.ConnectUserAlreadyExists, null));
                }

                host.StartLogin();
                host.Press(AccountScreens.SignInButtonName);
                host.RunUntil(() => host.Platform.Calls.Count(c => c == "CreateUser") == 4, "the fourth creation");
                host.RunUntil(() => host.IsShown(AccountScreens.ChoiceName), "the choice screen again");
                // Gives an unwanted fifth attempt time to show up before the calls are counted.
                host.Settle();

                // The first login, then three automatic repeats; the fourth "already exists" offers the choice again.
                Assert.Equal(4, host.Platform.Calls.Count(c => c == PlatformLogin));
                Assert.True(host.IsShown(AccountScreens.ChoiceName));
                // Four log lines must start with this text, as 4 - 1 = 3.
                Assert.Equal(3, host.Messages.Count(m => m.StartsWith("Account exists already", StringComparison.Ordinal)) - 1);
                // The flow is still open, waiting for the player to choose again.
                Assert.False(host.Eos.LoginFlowFinished);
                break;
            }

            case "empty identity token":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
                host.SignIn.Tokens.Enqueue("");
                host.StartLogin();
                host.RunUntil(() => host.DialogShown, "the failure dialog");

                Assert.EndsWith("\n(Error GoogleAuthNoToken)", host.DialogBody);
                // Without a token the flow stops before it contacts the account platform.
                Assert.DoesNotContain(PlatformLogin, host.Platform.Calls);
                // The flow waits on this dialog; closing it lets the player continue as a guest.
                host.Press(AccountScreens.InfoCloseName);
                host.Finish();
                Assert.Equal(Status.Guest, SaveManager.AccountLoginStatus);
                break;
            }

            case "second run ends at once":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
                host.StartLogin();
                host.Finish();
                var calls = host.Platform.Calls.Count;

                var again = host.Eos.RunLogin();
                // The first MoveNext already returns false, so a repeated run ends without
                // yielding a single frame.
                Assert.False(again.MoveNext());
                host.Settle();
                // Compared after settling, so a call started late would be caught as well.
                Assert.Equal(calls, host.Platform.Calls.Count);
                break;
            }

            case "missing library":
            {
                using var host = new AccountHost(() =>
                {
                    // Begins as logged in with a custom name, so the fall to Offline and the
                    // replaced name are both real changes.
                    AccountHost.ReturningAdult(Status.LoggedIn);
                    SaveManager.PlayerName = "Custom";
                }, services: () => new AccountServices(new MissingAccountPlatform(), new MissingAgeVerification(), new MissingPlatformSignIn()));
                host.StartLogin();
                host.RunUntil(() => host.DialogShown, "the failure dialog");

                Assert.Contains(host.Messages, m => m.StartsWith("DLL Not Found: ", StringComparison.Ordinal));
                Assert.False(host.OnlineButton.Enabled);
                Assert.Equal(Status.Offline, SaveManager.AccountLoginStatus);
                Assert.Equal((int)QuickChatModes.QuickChatOnly, SaveManager.ChatModeType);
                // Passing the name as the message shows what was stored if validation fails.
                Assert.True(RandomNames.ValidateName(SaveManager.PlayerName), SaveManager.PlayerName);
                Assert.EndsWith("\n(Error InterfaceInitFail)", host.DialogBody);
                // The flow is over while the dialog is still open, unlike the token failure, which
                // waits for it to be closed.
                Assert.True(host.Eos.LoginFlowFinished);
                Assert.False(host.Accounts.CanPlayOnline());
                break;
            }

            case "device id deleted without a platform":
            {
                using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
                host.Platform.LibraryMissing = true;
                // This second host runs on the first host's services, whose library is already
                // marked missing. Calls are thus recorded on the first host's platform, which is
                // where the test looks for them.
                using var fresh = new AccountHost(() =>
                {
                    AccountHost.ReturningAdult(Status.Guest);
                    SaveManager.GuardianEmail = "guardian@example.org";
                }, services: () => host.Services);

                fresh.Eos.DeleteDeviceID();
                fresh.Settle();

                // The local profile is reset even though the platform cannot be reached: the birth
                // year goes from 1990 to 2021, and the guardian address and login status are
                // cleared with it.
                Assert.Equal(2021, SaveManager.BirthDateYear);
                Assert.Equal("", SaveManager.GuardianEmail);
                Assert.Equal(Status.Offline, SaveManager.AccountLoginStatus);
                Assert.DoesNotContain("DeleteDeviceId", host.Platform.Calls);
                break;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(flow), flow, "no such flow");
        }
    }

    [Fact]
    public void ProductUserIdIsNullBeforeAnyLoginAndTheDeviceAccountWhileAGuest()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
        // A stored status of LoggedIn is not enough; the id comes from a login in this session.
        Assert.Null(host.Eos.ProductUserId);

        host.StartLogin();
        host.Finish();
        Assert.Equal(ScriptedAccountPlatform.DefaultPlatformUser, host.Eos.ProductUserId);

        // Going guest keeps the full account's id held, but the guest's id is the device account's.
        host.Eos.LogInToDeviceIDForGuestMode();
        // The guest login completes over later frames, so the id is read only once the status has
        // changed.
        host.RunUntil(() => SaveManager.AccountLoginStatus == Status.Guest, "the guest login");
        Assert.Equal(ScriptedAccountPlatform.DefaultDeviceUser, host.Eos.ProductUserId);
    }

    [Fact]
    public void TheWaitAnimationShowsDuringServiceCallsAndGoesWhenTheFlowFinishes()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
        var seen = false;
        host.StartLogin();
        // The condition latches the first frame on which the animation is active, and waiting ends
        // there, so the next line sees the flow in the middle of a call.
        host.Host.RunUntil(() => seen |= host.Accounts.PostLoadWaiting!.ActiveSelf, 300, "the wait animation");
        Assert.True(host.Eos.IsWaitShown);

        host.Finish();
        Assert.False(host.Accounts.PostLoadWaiting!.ActiveSelf);
        Assert.False(host.Eos.IsWaitShown);
    }

    [Fact]
    public void AnExpiredAuthenticationOnlyHidesTheWaitingTextAndStartsNothing()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
        host.StartLogin();
        host.Finish();
        // Counted after the flow has finished, so any increase must come from the expiry.
        var queries = host.Kws.Calls.Count(c => c == "QueryAgeGate");
        // Switched on by hand, so that hiding it can be observed.
        host.Accounts.WaitingText!.SetActive(true);

        host.Platform.ExpireAuthentication();
        host.Settle();

        Assert.False(host.Accounts.WaitingText.ActiveSelf);
        Assert.Equal(queries, host.Kws.Calls.Count(c => c == "QueryAgeGate"));
    }
}
