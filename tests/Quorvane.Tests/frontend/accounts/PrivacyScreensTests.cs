/*
 * Runs the account screens in an AccountHost and checks what is saved against what is shown. Tests
 * that need saved values pass a callback to the host, which writes them to SaveManager. A test
 * then starts a flow, by stepping a routine by hand or by running frames, and presses buttons by
 * name. Saved choices are read straight after a press, while the hiding of a screen is checked
 * after more frames have run.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Localisation;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Services;
using Quorvane.Tests.Services;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Frontend.Accounts;

public sealed class PrivacyScreensTests
{
    [Fact]
    public void AnAcceptedPolicyEndsThePrivacyStepInTheSameFrameWithoutTheNotice()
    {
        // Version 2 is the one that Accept stores in the next test, so this player has nothing
        // left to accept.
        using var host = new AccountHost(() => SaveManager.AcceptedPrivacyPolicy = 2);
        var shown = false;
        // The flag is set on closing, so a notice that opened and closed again within the step
        // would still be noticed.
        host.Find(AccountScreens.PrivacyName).GetComponent<Quorvane.Ui.Effects.TransitionOpen>()!.OnClose += () => shown = true;

        var step = host.Accounts.ShowPrivacyPolicy();
        // False on the first MoveNext means the routine ended without yielding, so the step costs
        // no frame.
        Assert.False(step.MoveNext());
        Assert.False(host.IsShown(AccountScreens.PrivacyName));
        Assert.False(shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ANoticeNotAcceptedHoldsTheLoginUntilAcceptStoresTheVersion(int stored)
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.Guest);
            SaveManager.AcceptedPrivacyPolicy = stored;
        });
        host.StartLogin();
        host.Host.RunFrames(20);
        Assert.True(host.IsShown(AccountScreens.PrivacyName));
        Assert.True(host.IsShown(AccountScreens.PrivacyBackdropName));
        // The frames above give the login time to go wrong; no platform login may start while the
        // notice is up.
        Assert.DoesNotContain(host.Platform.Calls, c => c.StartsWith("Login", StringComparison.Ordinal));
        Assert.True(Quorvane.Ui.Input.ControllerManager.Instance.IsMenuActiveAtAll(AccountScreens.PrivacyName));

        // The version is stored by the press itself, before any frame runs. Hiding the notice and
        // its backdrop and leaving the controller menu are checked after Finish.
        host.Press(AccountScreens.PrivacyAcceptName);
        Assert.Equal(2, SaveManager.AcceptedPrivacyPolicy);
        host.Finish();
        Assert.False(host.IsShown(AccountScreens.PrivacyName));
        Assert.False(host.IsShown(AccountScreens.PrivacyBackdropName));
        Assert.False(Quorvane.Ui.Input.ControllerManager.Instance.IsMenuActiveAtAll(AccountScreens.PrivacyName));
    }

    [Fact]
    public void ForceShowResetsTheAdvertisingChoiceUntilAButtonIsPressed()
    {
        using var host = new AccountHost();
        var ads = ((AdDataCollectScreen)host.Accounts.AdsPolicy!);
        ads.ForceShow();
        host.Press("AdsPersonalized");
        Assert.Equal(ShowAdsState.Personalized, SaveManager.ShowAdsScreen);

        // The saved value is Personalized at this point, so NotAccepted below can come only from
        // the reset in ForceShow.
        ads.ForceShow();
        Assert.Equal(ShowAdsState.NotAccepted, SaveManager.ShowAdsScreen);
        Assert.True(host.IsShown(AccountScreens.AdsName));
        host.Press("AdsNonPersonalized");
        Assert.Equal(ShowAdsState.NonPersonalized, SaveManager.ShowAdsScreen);
        host.Host.RunFrames(10);
        Assert.False(host.IsShown(AccountScreens.AdsName));

        // With a choice stored, Show ends on its first step and does not ask again.
        var again = ads.Show();
        Assert.False(again.MoveNext());
    }

    [Fact]
    public void TheDataPageStandInShowsNotAvailableInAPopupInFrontOfTheButton()
    {
        using var host = new AccountHost();
        var button = host.Find("AccountManageData").GetComponent<ManageDataCollectionButton>()!;

        button.ManageData();

        var popup = button.LastPopup!;
        Assert.Equal(LocalAnalyticsDataPage.NotAvailable, popup.TextArea!.Text);
        Assert.Equal(button.Transform.Position.Z - 1f, popup.Transform.Position.Z, 4);
        // Without a blueprint no new popup can be made, so LastPopup keeps the earlier one.
        button.PopupBlueprint = null;
        button.ShowPopup("quiet");
        Assert.Same(popup, button.LastPopup);
    }

    [Fact]
    public void ACycleLabelFollowsLanguageChangesUntilItIsDestroyed()
    {
        using var host = new AccountHost();
        var languages = new TranslatedImageSet[3];
        for (var i = 0; i < languages.Length; i++)
        {
            var id = (SupportedLangs)i;
            // The number in each text names its language: "Quick 2" can come only from
            // languages[2].
            languages[i] = new TranslatedImageSet(id.ToString(), id + " name", id, $"QuickChatOnly\tQuick {i}\nFreeOrQuickChat\tFree {i}\n", null);
        }

        var translation = TranslationController.Instance;
        translation.Languages = languages;
        translation.SetLanguage(languages[0]);
        var label = new GameObject("ChatModeLabel").AddComponent<CycleButtonBehaviour>();
        label.Text = label.GameObject.AddComponent<TextRenderer>();
        // Options run in the opposite order to the language text, so index 1 giving "Quick" shows
        // that the label looks up its own list.
        label.Options = [StringNames.FreeOrQuickChat, StringNames.QuickChatOnly];
        host.Host.Step();

        label.UpdateText(1);
        Assert.Equal("Quick 0", label.Text.Text);
        // UpdateText is not called again; the language change alone has to refresh the label.
        translation.SetLanguage(languages[2]);
        Assert.Equal("Quick 2", label.Text.Text);

        EngineObject.Destroy(label.GameObject);
        host.Host.Step();
        Assert.DoesNotContain(label, translation.ActiveTexts.OfType<CycleButtonBehaviour>());
        // The test still holds the destroyed label. Its text stays "Quick 2" instead of turning
        // into "Quick 1", because it has left ActiveTexts.
        translation.SetLanguage(languages[1]);
        Assert.Equal("Quick 2", label.Text.Text);
    }
}
