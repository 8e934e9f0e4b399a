/*
 * Exercises popups opened from the main menu, both how Escape closes them and how they shield the
 * buttons behind. Opened does the shared setup: it loads the menu, waits for the start-up to end,
 * clicks the opener and confirms that the panel is showing. Each test then sends real input
 * through the host and checks the panel, the scene and the quit flag, so input that leaks through
 * to the menu is noticed.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;
using Quorvane.Frontend.Options;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Frontend.MainMenu;

/// <summary>The main menu's popups: Escape closes the one in front, and while one is open nothing behind it is pressed or lit.</summary>
public sealed class MainMenuPopupTests
{
    public static TheoryData<string, string> Popups() => new()
    {
        { OnlineMenuArt.AnnouncementButtonName, OnlineMenuArt.AnnouncementName + "Panel" },
        { OnlineMenuArt.StatsButtonName, OnlineMenuArt.StatsName },
        { OnlineMenuArt.CreditsButtonName, OnlineMenuArt.CreditsName },
        { MainMenuScene.FreePlayButtonName, "FreeplayContent" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void EscapeClosesThePopupInFrontAndLeavesTheMenu(string opener, string panel)
    {
        using var menu = Opened(opener, panel);

        menu.Host.Input.Press(Key.Escape);
        menu.Host.RunFrames(3);

        // The search includes inactive objects because a closed panel is inactive and would
        // otherwise not be found, making Single throw.
        Assert.False(menu.World.FindObjectsOfType<Engine.Core.Transform>(includeInactive: true).Single(t => t.GameObject.Name == panel).GameObject.ActiveInHierarchy);
        Assert.Equal(FrontEnd.MainMenuScene, menu.Scene);
        Assert.False(menu.World.QuitRequested);
        // One menu stays open: the main menu itself, with the popup's entry gone.
        Assert.Equal(1, ControllerManager.Instance.OpenMenuCount);
    }

    [Theory]
    [InlineData(MainMenuScene.OptionsButtonName)]
    [InlineData(MainMenuScene.OnlineButtonName)]
    [InlineData(OnlineMenuArt.CreditsButtonName)]
    public void WhileTheMapListIsOpenAButtonBehindItIsNeitherLitNorPressed(string behind)
    {
        using var menu = Opened(MainMenuScene.FreePlayButtonName, "FreeplayContent");
        var button = menu.Find(behind);
        var at = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        using (menu.World.MakeCurrent())
        {
            menu.Host.Input.MoveTo(Engine.Drawing.Camera.Main!.WorldToScreenPoint(at));
        }

        menu.Host.RunFrames(2);
        // Hovering is checked before the click, so a button that lights up but ignores presses
        // still fails.
        Assert.False(button.GetComponent<PassiveButton>()!.Highlighted);

        menu.Host.ClickAtWorld(at);
        menu.Host.RunFrames(3);
        Assert.Equal(FrontEnd.MainMenuScene, menu.Scene);
        Assert.False(menu.World.QuitRequested);
        Assert.True(menu.Find("FreeplayContent").ActiveInHierarchy);
        Assert.DoesNotContain(menu.World.FindObjectsOfType<OptionsMenuBehaviour>(), o => o.IsOpen);
    }

    private static MenuHost Opened(string opener, string panel)
    {
        var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        using (menu.World.MakeCurrent())
        {
            // Clicks the button component directly, so opening does not depend on pointer
            // position.
            menu.Find(opener).GetComponent<PassiveButton>()!.ReceiveClickUp();
        }

        menu.Host.RunFrames(2);
        // Without this check, a popup that failed to open would let the Escape test pass for
        // nothing.
        Assert.True(menu.Find(panel).ActiveInHierarchy, panel + " opened");
        return menu;
    }
}
