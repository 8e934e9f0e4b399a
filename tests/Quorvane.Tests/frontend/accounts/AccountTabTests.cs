/*
 * Exercises the account tab and the account manager behind it: which panel, tint and controls each
 * login status shows, how the tab opens and closes, and when online play is allowed. Each test
 * builds an AccountHost, usually passing a callback that seeds SaveManager, then drives the
 * manager or presses named objects and reads the resulting scene objects. SaveManager is static
 * state shared by the test and the code under test, so a test sets the values it depends on.
 * Actions that animate or wait on the login need frames run, or the login finished, before their
 * result is asserted.
 */
using Engine.Core;
using Engine.Drawing;
using Quorvane.Core.Storage;
using Quorvane.Core.Vocabulary;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.Names;
using Quorvane.Services.Accounts;
using Quorvane.Tests.Services;
using Status = Quorvane.Core.Vocabulary.AccountLoginStatus;

namespace Quorvane.Tests.Frontend.Accounts;

public sealed class AccountTabTests
{
    /// <summary>
    /// Columns are the login status, whether the player is a minor, the one panel expected to be
    /// active, and a fragment the quick chat instructions must contain. LoggedIn appears once for
    /// each age group because the name buttons and the instructions differ between them.
    /// </summary>
    public static TheoryData<Status, bool, string, string> StatusRows() => new()
    {
        { Status.Offline, false, "OfflinePanel", "" },
        { Status.Guest, false, "GuestPanel", "Guests can use quick chat only" },
        { Status.LoggedIn, false, "FullAccountPanel", "" },
        { Status.LoggedIn, true, "FullAccountPanel", "" },
        { Status.WaitingForParent, true, "WaitingForGuardianPanel", "" },
    };

    [Theory]
    [MemberData(nameof(StatusRows))]
    public void EachStatusShowsItsTintPanelInstructionsAndHidesMinorsObjects(Status status, bool minor, string panel, string instructions)
    {
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(status);
            SaveManager.SaveLocalDoB(minor ? 2016 : 1990, 3, 3);
            SaveManager.ChatModeType = (int)QuickChatModes.QuickChatOnly;
        });
        // The consent age works together with the birth year saved above: 1990 gives the adult
        // rows and 2016 the minor rows.
        host.Eos.AgeOfConsent = 13;
        // Two copies of the component are compared: this one keeps its default guest setting, the
        // next has HideIfGuest switched off. They should therefore differ only for an adult guest.
        var hidden = new GameObject("AdultsOnly").AddComponent<HideObjectIfMinor>();
        var guestsToo = new GameObject("AdultsAndGuests").AddComponent<HideObjectIfMinor>();
        guestsToo.HideIfGuest = false;
        var tab = ((AccountTab)host.Accounts.AccountTab!);

        host.Accounts.UpdateVisuals();
        hidden.UpdateVisual();
        guestsToo.UpdateVisual();

        Color tint = status switch
        {
            Status.Offline => AccountTab.OfflineTint,
            Status.Guest => AccountTab.GuestTint,
            Status.LoggedIn => AccountTab.LoggedInTint,
            _ => AccountTab.WaitingTint,
        };
        Assert.Equal(tint, tab.ActualTabSprite!.Color);
        // Every panel is compared, not just the expected one, so a panel left active from another
        // status fails the row too.
        foreach (var name in new[] { "OfflinePanel", "GuestPanel", "FullAccountPanel", "WaitingForGuardianPanel" })
        {
            Assert.Equal(name == panel, host.Find(name).ActiveSelf);
        }

        // The card gives way only while a guardian's answer is awaited; the offline row still
        // expects it to be active.
        Assert.Equal(status != Status.WaitingForParent, tab.IdCard!.ActiveSelf);
        Assert.Contains(instructions, tab.QuickChatInstructions!.Text, StringComparison.Ordinal);
        var online = status is Status.Guest or Status.LoggedIn or Status.WaitingForParent;
        // For the adult Guest row this expects the first object hidden and the second shown. The
        // Offline row hides both although the player is an adult, and a minor's rows hide both
        // whatever the status.
        Assert.Equal(!minor && online && status != Status.Guest, hidden.GameObject.ActiveSelf);
        Assert.Equal(!minor && online, guestsToo.GameObject.ActiveSelf);
        if (status == Status.LoggedIn)
        {
            // An adult may pick a name; a minor without the permission only gets the random-name button.
            Assert.Equal(!minor, host.Find("FullEditName").ActiveSelf);
            Assert.Equal(minor, host.Find("FullRandomName").ActiveSelf);
            Assert.Contains(minor ? "only chat for young players" : "Switch between quick chat and free chat", tab.QuickChatInstructions.Text, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Follows the popup through a refused and an accepted confirmation. The refusal must leave the
    /// popup open, so the same text box takes the second name without the popup being opened again.
    /// </summary>
    [Fact]
    public void ChangeNameOpensThePopupWhichRefusesABadNameThenStoresAGoodOneAndRefreshesTheCard()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.LoggedIn));
        host.Accounts.UpdateVisuals();
        var tab = (AccountTab)host.Accounts.AccountTab!;
        host.Press("FullEditName");
        host.Host.RunFrames(20);

        var popup = host.Find(AccountScreens.EditNameName);
        Assert.True(popup.ActiveSelf);
        var box = popup.GetComponent<EditName>()!.NameText!.NameSource!;
        box.SetText("", "");
        host.Press("EditNameConfirm");
        host.Host.RunFrames(20);
        Assert.True(popup.ActiveSelf);

        box.SetText("Zed", "");
        host.Press("EditNameConfirm");
        host.Host.RunFrames(20);

        Assert.False(popup.ActiveSelf);
        // The test makes no UpdateVisuals call after the confirmation, so the card can only show
        // the new name if confirming refreshes it. The saved name and the displayed one are
        // checked separately because either could change without the other.
        Assert.Equal("Zed", SaveManager.PlayerName);
        Assert.Equal("Zed", tab.UserName!.Text);
    }

    // The control on a full account's panel, as the tab places it: reached by the menu navigation, clicked through
    // its own button, and greyed by the account manager once a minor's permissions are read.
    [Theory]
    [InlineData(false, new[] { 2, 1, 2 })]
    [InlineData(true, new[] { 2, 2, 2 })]
    public void AFullAccountsPanelHoldsTheChatModeControl(bool minor, int[] modes)
    {
        // The modes array lists the saved chat mode after each of three clicks. Both rows start
        // from FreeChatOrQuickChat: the adult's clicks alternate 2, 1, 2, while the minor's first
        // click lands on 2 and the later ones cannot leave it.
        using var host = new AccountHost(() =>
        {
            AccountHost.ReturningAdult(Status.LoggedIn);
            SaveManager.SaveLocalDoB(minor ? 2016 : 1990, 3, 3);
            SaveManager.ChatModeType = (int)QuickChatModes.FreeChatOrQuickChat;
        });
        host.Eos.AgeOfConsent = 13;
        var tab = ((AccountTab)host.Accounts.AccountTab!);
        host.Accounts.UpdateVisuals();
        var control = host.Find(Quorvane.Chat.ChatModeCycle.ObjectName);
        Assert.Same(tab.LoggedInMode!.Transform, control.Transform.Parent);
        Assert.True(control.ActiveInHierarchy);
        var cycle = control.GetComponent<Quorvane.Chat.ChatModeCycle>()!;
        Assert.Same(cycle, host.Accounts.ChatModeMenuScreen);
        var button = control.GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!;
        // Membership in this list matters as well as the parent checked above, since a button can
        // be visible on the panel and still be missing from the tab's selectable objects.
        Assert.Contains(button, tab.SelectableObjects);

        host.Accounts.UpdateKidAccountDisplay();
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Handlers are invoked from a copy, so one that changes the click list while running
            // would not break this loop.
            foreach (var click in button.OnClick.ToArray())
            {
                click();
            }

            seen.Add(SaveManager.ChatModeType);
        }

        Assert.Equal(modes, seen);
        Assert.Equal(minor ? Quorvane.Chat.ChatModeCycle.Grey : Color.White, cycle.OptionText!.Color);
    }

    /// <summary>
    /// Guards against the event firing on each refresh. The first UpdateVisuals sees the status the
    /// host was set up with and raises nothing, the change to LoggedIn raises it once, and a
    /// repeated refresh leaves the count at one.
    /// </summary>
    [Fact]
    public void StatusChangeEventFiresOnlyOnAChange()
    {
        using var host = new AccountHost(() => SaveManager.AccountLoginStatus = Status.Guest);
        var raised = 0;
        host.Accounts.OnLoggedInStatusChange += () => raised++;

        host.Accounts.UpdateVisuals();
        Assert.Equal(0, raised);
        SaveManager.AccountLoginStatus = Status.LoggedIn;
        host.Accounts.UpdateVisuals();
        Assert.Equal(1, raised);
        host.Accounts.UpdateVisuals();
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The login has to finish before the label is used, because the text checked at the end
    /// contains the device user the scripted platform supplies.
    /// </summary>
    [Fact]
    public void TheFifthClickShowsTheSupportIdOfAnAdultGuest()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
        host.StartLogin();
        host.Finish();
        var label = host.Find(AccountScreens.SupportIdName).GetComponent<ShowPUID>()!;
        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            label.ShowPUIDCountdown();
            shown.Add(label.Text!.Text);
        }

        // Five different texts from five clicks mean that each click changed the label; the id
        // itself is required in the last one, at index 4.
        Assert.Equal(5, shown.Distinct().Count());
        Assert.Contains(ScriptedAccountPlatform.DefaultDeviceUser, shown[^1], StringComparison.Ordinal);
        Assert.EndsWith("-G-A", shown[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Status.Offline, false, false)]
    [InlineData(Status.Guest, false, true)]
    [InlineData(Status.LoggedIn, false, true)]
    [InlineData(Status.WaitingForParent, false, true)]
    [InlineData(Status.Guest, true, false)]
    [InlineData(Status.LoggedIn, true, false)]
    [InlineData(Status.WaitingForParent, true, false)]
    public void OnlinePlayNeedsAnAccountAndThePlatform(Status status, bool missing, bool allowed)
    {
        // A null services factory leaves the host on its own default services. With the missing
        // platform, the three statuses that are otherwise allowed online are all refused, so the
        // status alone is not enough.
        using var host = new AccountHost(
            () => SaveManager.AccountLoginStatus = status,
            services: missing ? () => new AccountServices(new MissingAccountPlatform(), new MissingAgeVerification(), new MissingPlatformSignIn()) : null);

        Assert.Equal(allowed, host.Accounts.CanPlayOnline());
    }

    [Fact]
    public void TheTabShowsOnlyOnTheThreeMenus()
    {
        using var host = new AccountHost();
        foreach (var scene in new[] { "MainMenu", "MMOnline", "MatchMaking", "OnlineGame" })
        {
            // The scenes are registered with empty builders, so only their names can decide
            // whether the tab shows.
            host.World.Scenes.Register(scene, static () => { });
        }

        // This reference is taken before the loads and read after each of them, so the test relies
        // on the same tab object living across scene changes.
        var tab = ((AccountTab)host.Accounts.AccountTab!).GameObject;
        host.World.Scenes.LoadScene("OnlineGame");
        host.Host.Step();
        Assert.False(tab.ActiveSelf);
        foreach (var menu in new[] { "MainMenu", "MMOnline", "MatchMaking" })
        {
            // Going back to OnlineGame first hides the tab again, so each menu has to show it
            // itself; otherwise visibility left over from the previous menu would satisfy the
            // assert.
            host.World.Scenes.LoadScene("OnlineGame");
            host.Host.Step();
            host.World.Scenes.LoadScene(menu);
            host.Host.Step();
            Assert.True(tab.ActiveSelf, menu);
        }
    }

    [Fact]
    public void TheHandleTogglesTheTabOpenAndClosed()
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
        var tab = ((AccountTab)host.Accounts.AccountTab!);
        host.Press(AccountScreens.HandleName);
        // Ten frames give the slide time to reach its end position, which is then compared to
        // three decimals.
        host.Host.RunFrames(10);
        Assert.True(tab.IsOpen);
        Assert.Equal(AccountScreens.TabOpenY, tab.Transform.LocalPosition.Y, 3);
        // Being open also means being registered with the controller manager under the tab's name,
        // not only standing at the open height.
        Assert.True(Quorvane.Ui.Input.ControllerManager.Instance.IsMenuActiveAtAll(tab.Name));

        host.Press(AccountScreens.HandleName);
        host.Host.RunFrames(10);
        Assert.False(tab.IsOpen);
        Assert.Equal(AccountScreens.TabClosedY, tab.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void TabKeyAndTheGamepadsBackButtonToggleTheTabOnceTheLoginFinished(string input)
    {
        using var host = new AccountHost(() => AccountHost.ReturningAdult(Status.Guest));
        var tab = ((AccountTab)host.Accounts.AccountTab!);
        // Sends one toggle press from the chosen device and runs two frames for it to be handled.
        // The pad is connected inside the call, so the keyboard rows never have one.
        void Press()
        {
            if (input == "keyboard")
            {
                host.Host.Input.Press(Engine.Input.Key.Tab);
            }
            else
            {
                host.Host.Input.ConnectGamepad(0);
                host.Host.Input.PressButton(0, Engine.Input.GamepadButton.Back);
            }

            host.Host.RunFrames(2);
        }

        // This press comes before the login has run and must leave the tab closed. The identical
        // press after StartLogin and Finish opens it, which shows that the login state makes the
        // difference.
        Press();
        Assert.False(tab.IsOpen);
        host.StartLogin();
        host.Finish();

        Press();
        Assert.True(tab.IsOpen);
        Press();
        Assert.False(tab.IsOpen);
    }
}
