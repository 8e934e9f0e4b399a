/*
 * Checks that the exit button hides itself when there is no game to leave, and that a click in the
 * local menu scene leads back to the main menu. Each test builds its own MenuHost, adds the button
 * by hand to that host's world and steps once before looking at the result.
 */
using Engine.Core;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Widgets;

namespace Quorvane.Tests.Frontend.MainMenu;

public sealed class ExitGameButtonTests
{
    [Fact]
    public void OutsideAGameTheButtonHidesItself()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        GameObject button;
        using (menu.World.MakeCurrent())
        {
            button = new GameObject("ExitGame");
            button.AddComponent<PassiveButton>();
            button.AddComponent<ExitGameButton>();
        }

        menu.Host.Step();

        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void AClickLeavesThroughTheGameClientToItsMainMenuScene()
    {
        using var menu = new MenuHost();
        menu.Load(FrontEnd.LocalMenuScene);
        ExitGameButton exit;
        using (menu.World.MakeCurrent())
        {
            exit = new GameObject("ExitGame").AddComponent<ExitGameButton>();
        }

        // The handler is called directly, so this test needs no PassiveButton beside it.
        exit.OnClick();
        menu.Host.Step();

        Assert.Equal(FrontEnd.MainMenuScene, menu.Scene);
    }
}
