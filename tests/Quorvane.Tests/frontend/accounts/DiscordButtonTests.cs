/*
 * Drives the chat-service link button through the composed main menu with mouse, keyboard and
 * gamepad. OpenTab builds the menu and opens the account tab, and Press reaches and activates the
 * button with the chosen device. The main test presses twice: the first press starts a login that
 * a queued deep link completes, the second must show the linked popup instead of starting another
 * login. Frames and waits on the fake library alternate, because the login advances in both.
 */
using System.Numerics;
using DiscordConnect;
using Engine.Core;
using Engine.Input;
using Quorvane.Core.Localisation;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Popups;
using Quorvane.Services.ChatService;
using Quorvane.Services.DeepLinks;
using Quorvane.Tests.Frontend.MainMenu;
using Quorvane.Ui.Input;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.Accounts;

/// <summary>The chat-service link button on the account tab of the whole composed game, over the offline library.</summary>
public sealed class DiscordButtonTests
{
    /// <summary>
    /// Each name selects a branch in Press and again where the popup is closed; "gamepad" is
    /// handled by the default branch in both.
    /// </summary>
    public static TheoryData<string> Inputs() => ["mouse", "keyboard", "gamepad"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void TheTabsButtonStartsALoginAndOnceLinkedShowsTheLinkedPopup(string input)
    {
        using var menu = OpenTab();
        var library = (FakeChatServiceLibrary)menu.World.GetService<IChatServiceLibrary>()!;
        var manager = DiscordManager.Instance;

        Press(menu, input);
        Assert.True(manager.LoginInProgress);
        Assert.Equal(1, library.LoginSessionsCreated);

        // The consent page's answer comes back as a link.
        var links = (CommandLineDeepLinkReceiver)menu.World.GetService<IDeepLinkReceiver>()!;
        // The link is queued on the receiver the game itself uses, so the callback passes through
        // the game's own link handling and not straight to the manager.
        links.Enqueue("quorvane://auth/oauth2/callback?code=C1&state=S1");
        menu.Host.RunFrames(2);
        // Waiting and running frames are done twice because frames that handle one library answer
        // can start more library work. Each wait is limited to ten seconds, and a timeout fails
        // the assert.
        Assert.True(library.WaitIdle(TimeSpan.FromSeconds(10)));
        menu.Host.RunFrames(3);
        Assert.True(library.WaitIdle(TimeSpan.FromSeconds(10)));
        menu.Host.RunFrames(3);
        Assert.True(manager.IsConnected);

        // The same button now has a different result: the popup opens, and the session count
        // checked below stays at 1.
        Press(menu, input);

        var popup = menu.Find(AccountScreens.DiscordPopupName);
        Assert.True(popup.ActiveSelf);
        Assert.Same(popup.GetComponent<GenericPopup>(), manager.DiscordPopup);
        Assert.Equal(TranslationController.Instance.GetString(StringNames.Success), ((GenericPopup)manager.DiscordPopup!).TextArea!.Text);
        Assert.Equal(1, library.LoginSessionsCreated);
        // The popup's button must already be the current selection, since the keyboard branch
        // below presses Return without navigating first.
        Assert.Equal(AccountScreens.DiscordPopupOkName, ControllerManager.Instance.CurrentSelection?.Name);

        // Its button closes it and leaves the tab open; the gamepad's cancel does too.
        switch (input)
        {
            case "mouse":
                var ok = menu.Find(AccountScreens.DiscordPopupOkName).Transform.Position;
                menu.Host.ClickAtWorld(new Vector2(ok.X, ok.Y));
                break;
            case "keyboard":
                menu.Host.Input.Press(Key.Return);
                break;
            default:
                menu.Host.Input.PressButton(0, GamepadButton.East);
                break;
        }

        menu.Host.RunFrames(2);
        Assert.False(popup.ActiveSelf);
        Assert.True(menu.World.FindObjectOfType<AccountTab>()!.IsOpen);
    }

    /// <summary>
    /// Checks the button's place on its own, so a layout mistake is reported here apart from the
    /// login flow. It must be a child of the card and also be listed as selectable, which the arrow
    /// and stick navigation depends on.
    /// </summary>
    [Fact]
    public void TheButtonIsOnTheTabsCardAndAmongItsSelectableButtons()
    {
        using var menu = OpenTab();
        var tab = menu.World.FindObjectOfType<AccountTab>()!;
        var button = menu.Find(DiscordButton.ButtonName);

        Assert.Same(tab.IdCard, button.Transform.Parent!.GameObject);
        Assert.Contains(tab.SelectableObjects, e => e.GameObject == button);
        Assert.True(button.ActiveInHierarchy);
    }

    /// <summary>
    /// Returns a menu with the account tab already open; the caller owns it and disposes it. The
    /// start-up has to finish before Tab is pressed, and the fifteen frames let the tab open before
    /// the assert.
    /// </summary>
    private static MenuHost OpenTab()
    {
        var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        menu.Host.Input.Press(Key.Tab);
        menu.Host.RunFrames(15);
        Assert.True(menu.World.FindObjectOfType<AccountTab>()!.IsOpen);
        return menu;
    }

    /// <summary>Presses the link button: the pointer clicks it, or the arrows or the stick select it and confirm.</summary>
    private static void Press(MenuHost menu, string input)
    {
        var button = menu.Find(DiscordButton.ButtonName);
        switch (input)
        {
            case "mouse":
                var at = button.Transform.Position;
                menu.Host.ClickAtWorld(new Vector2(at.X, at.Y));
                menu.Host.RunFrames(2);
                return;
            case "keyboard":
                InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Keyboard);
                SelectWith(menu, button, () => menu.Host.Input.Press(Key.Left), () => menu.Host.Input.Press(Key.Down));
                menu.Host.Input.Press(Key.Return);
                break;
            default:
                InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Joystick);
                SelectWith(menu, button, () => menu.Host.Input.PressButton(0, GamepadButton.DpadLeft), () => menu.Host.Input.PressButton(0, GamepadButton.DpadDown));
                menu.Host.Input.PressButton(0, GamepadButton.South);
                break;
        }

        menu.Host.RunFrames(2);
    }

    /// <summary>
    /// Moves the selection to the target with one step down and one left, running two frames after
    /// each so the move is handled before the next. If the target is already selected, as it can be
    /// on a second press, the moves are skipped because they would leave it.
    /// </summary>
    private static void SelectWith(MenuHost menu, GameObject target, Action left, Action down)
    {
        // The tab opens on its first choice, Sign In; the button lies left of the choice below it.
        if (ControllerManager.Instance.CurrentSelection?.GameObject != target)
        {
            Assert.Equal("GuestSignIn", ControllerManager.Instance.CurrentSelection?.Name);
            down();
            menu.Host.RunFrames(2);
            left();
            menu.Host.RunFrames(2);
        }

        Assert.Same(target, ControllerManager.Instance.CurrentSelection?.GameObject);
    }
}
