/*
 * Plays complete sign-ins over the local account services, with a guardian whose answer is fixed
 * in the settings. The helpers carry a minor from the choice screen to the guardian form and send
 * the address; each test then checks the resulting status and rights. Accounts and preferences
 * live in the host's data folder, so two hosts given the same folder behave like a restart. The
 * minor tests and the first adult session end by searching the log and the preferences for
 * personal data.
 */
using Quorvane.Core.Storage;
using Quorvane.Frontend.Accounts;
using Quorvane.Services;
using Quorvane.Services.Accounts;
using Quorvane.Ui.Widgets;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Services;

/// <summary>Whole flows over the offline stand-in, which keeps its accounts in the data folder.</summary>
public sealed class LocalFakeAccountTests
{
    /// <summary>
    /// A distinctive text, so that a plain search finds it wherever it might leak.
    /// </summary>
    private const string Guardian = "guardian-one@mail-host.example";
    private const string Secret = "client-secret-value-7c1d";

    [Fact]
    public void AMinorWithoutAGuardianRequestGetsTheFormThenWaitsAndContinuingWithoutGivesAGuest()
    {
        using var host = MinorHost(GuardianAnswer.None);
        SignInAsMinor(host);
        Assert.Equal(Status.WaitingForParent, SaveManager.AccountLoginStatus);

        // With no guardian answer coming, this button is what takes the minor out of
        // WaitingForParent.
        host.Press("GuardianContinueWithout");
        host.Finish();
        Assert.Equal(Status.Guest, SaveManager.AccountLoginStatus);
        AssertNothingPersonalLeaked(host);
    }

    [Fact]
    public void TheGuardianGrantingMovesTheMinorToLoggedInThroughTheNotification()
    {
        using var host = MinorHost(GuardianAnswer.Grant);
        SignInAsMinor(host);
        SendGuardianAddress(host);

        // Nothing more is pressed after sending the address; the status changes when the
        // guardian's answer arrives while frames run.
        host.RunUntil(() => SaveManager.AccountLoginStatus == Status.LoggedIn, "the guardian's answer");
        Assert.True(host.Eos.LoginFlowFinished);
        Assert.True(host.Eos.IsFreechatAllowed());
        Assert.True(host.Accounts.CanMinorSetCustomDisplayName());
        AssertNothingPersonalLeaked(host);
    }

    [Fact]
    public void FreeChatGrantedWithNamesRefusedGivesFreeChatAndGeneratedNames()
    {
        using var host = MinorHost(GuardianAnswer.FreeChatOnly);
        // Stored before sign-in, so that its replacement by a generated name proves the refusal
        // took effect.
        SaveManager.PlayerName = "Custom";
        SignInAsMinor(host);
        SendGuardianAddress(host);

        host.RunUntil(() => SaveManager.AccountLoginStatus == Status.LoggedIn, "the guardian's answer");
        // The name is checked after some extra frames, because the status may change before the
        // refusal has been applied to it.
        host.Settle();
        Assert.True(host.Eos.IsFreechatAllowed());
        Assert.False(host.Accounts.CanMinorSetCustomDisplayName());
        Assert.True(RandomNames.ValidateName(SaveManager.PlayerName), SaveManager.PlayerName);
        AssertNothingPersonalLeaked(host);
    }

    [Fact]
    public void AnAdultSignsInAndTheGuardianAddressSurvivesARestartOnlyInTheSecureStore()
    {
        // A fresh folder for each run keeps accounts left by other runs out of the result.
        var folder = Path.Combine(Path.GetTempPath(), "quorvane-accounts-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed before the next one opens the same folder, as a real restart
            // would do.
            using (var host = new AccountHost(
                () => AccountHost.ReturningAdult(Status.Offline),
                services: () => LocalFake(GuardianAnswer.None),
                platform: new Engine.Core.PlatformInfo(folder, "English")))
            {
                host.StartLogin();
                host.Press(AccountScreens.SignInButtonName);
                host.RunUntil(() => host.DialogShown, "the success dialog");
                host.Press(AccountScreens.InfoCloseName);
                host.Finish();
                Assert.Equal(Status.LoggedIn, SaveManager.AccountLoginStatus);
                Assert.NotNull(host.Eos.ProductUserId);
                // An adult is never shown the guardian form here, so the address is stored
                // directly.
                SaveManager.GuardianEmail = Guardian;
                AssertNothingPersonalLeaked(host);
            }

            // No profile is prepared this time, so the values checked below can only have come
            // from the folder.
            using (var restarted = new AccountHost(services: () => LocalFake(GuardianAnswer.None), platform: new Engine.Core.PlatformInfo(folder, "English")))
            {
                Assert.Equal(Guardian, SaveManager.GuardianEmail);
                Assert.Equal(1990, SaveManager.BirthDateYear);
            }

            var prefs = File.ReadAllText(Path.Combine(folder, SaveManager.GetPrefsName()));
            Assert.DoesNotContain("1990", prefs, StringComparison.Ordinal);
            // Searches the files directly in the folder, and looks for the first part of the
            // address only, so a shortened copy would be found too.
            Assert.All(Directory.EnumerateFiles(folder), f => Assert.DoesNotContain("guardian-one", File.ReadAllText(f), StringComparison.Ordinal));
        }
        finally
        {
            // Runs after both hosts have been disposed, also when a check has failed.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static AccountHost MinorHost(GuardianAnswer answer) => new(
        () =>
        {
            SaveManager.AcceptedPrivacyPolicy = 2;
            // With a consent age of 13, this birth date makes a minor of 10 on the host's default
            // date.
            SaveManager.SaveLocalDoB(2016, 3, 3);
            SaveManager.AccountLoginStatus = Status.Offline;
        },
        services: () => LocalFake(answer));

    private static AccountServices LocalFake(GuardianAnswer answer)
    {
        // The host calls this while it is being constructed, after entering its world, so the
        // current world is that host's and its data folder is the one used.
        var world = Engine.Core.World.Current;
        var settings = new AccountServiceSettings { Guardian = answer, ClientSecret = Secret, AgeOfConsent = 13 };
        world.SetService(settings);
        return AccountServices.Create(settings, world.Platform.DataFolder);
    }

    /// <summary>From the choice screen's sign-in to the guardian form: link the guest, find no guardian request.</summary>
    private static void SignInAsMinor(AccountHost host)
    {
        host.StartLogin();
        host.Press(AccountScreens.SignInButtonName);
        host.RunUntil(() => host.IsShown(AccountScreens.RequestFormName), "the guardian form");
        Assert.Equal(Status.WaitingForParent, SaveManager.AccountLoginStatus);
    }

    private static void SendGuardianAddress(AccountHost host)
    {
        // The form asks for the address twice, and both fields receive the same text before it is
        // sent.
        host.Find("GuardianEmailField").GetComponent<TextBox>()!.SetText(Guardian);
        host.Find("GuardianEmailConfirmField").GetComponent<TextBox>()!.SetText(Guardian);
        host.Press("GuardianEmailSend");
        Assert.Equal(Guardian, SaveManager.GuardianEmail);
    }

    private static void AssertNothingPersonalLeaked(AccountHost host)
    {
        // The identity token belongs to this folder's store, so it is read back from there and not
        // written into the test.
        var identity = new LocalAccountStore(host.World.Platform.DataFolder).IdentityToken;
        // Holds the birth dates of both the minor and the adult, so one check serves every caller.
        string[] secrets = [Guardian, "2016-03-03", "1990-05-04", Secret, identity, "local-identity-"];
        foreach (var line in host.Messages)
        {
            foreach (var secret in secrets)
            {
                Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
            }
        }

        var prefs = Path.Combine(host.World.Platform.DataFolder, SaveManager.GetPrefsName());
        // A flow may not have written preferences yet, and then there is nothing to search.
        if (File.Exists(prefs))
        {
            var text = File.ReadAllText(prefs);
            Assert.DoesNotContain(Guardian, text, StringComparison.Ordinal);
            // The year alone is searched for, which also catches the date in another format.
            Assert.DoesNotContain("2016", text, StringComparison.Ordinal);
        }
    }
}
