/*
 * Exercises the free play map chooser in two settings: a bare TestWorld, where
 * FreeplayPopoverBuilder builds a popover with a chosen number of map buttons, and a MenuHost
 * running the main menu scene. The bare tests check layout, labels and the single-map shortcut,
 * with a counting HostGame delegate in place of real hosting where a press could matter. The menu
 * tests go through clicks, keyboard input and ControllerManager, and those that press Free Play
 * first wait for the menu's start-up to finish.
 */
using Engine.Input;
using Engine.Testing;
using Quorvane.Frontend.FreePlay;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Tutorial;
using Quorvane.Client;
using Quorvane.Tests.Frontend.MainMenu;
using Quorvane.Ui.Input;
using Quorvane.Ui.Widgets;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.FreePlay;

public sealed class FreeplayPopoverTests
{
    /// <summary>
    /// In both rows neighbours are 0.65 apart and the middle button sits at 0.15, so going from
    /// three buttons to five adds one above at 1.45 and one below at -1.15.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0.8f, 0.15f, -0.5f })]
    [InlineData(5, new[] { 1.45f, 0.8f, 0.15f, -0.5f, -1.15f })]
    public void ActiveButtonsStackAroundTheMiddle(int count, float[] ys)
    {
        using var world = new TestWorld();
        var hosted = 0;
        var popover = FreeplayPopoverBuilder.Build(count, null);
        popover.HostGame = _ => hosted++;
        popover.Show();
        // Rounding to four decimals lets the computed floats equal the literals exactly. The
        // sequence comparison also fixes the order, first map on top.
        Assert.Equal(ys, popover.MapButtons.Select(b => MathF.Round(b.Transform.LocalPosition.Y, 4)));
        Assert.True(popover.IsShown);
        Assert.Equal(0, hosted);
    }

    /// <summary>
    /// The sixth map has no name of its own and falls back to its zero-based index, hence "Map 5".
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "Zor Adaru", "ZIDE RU", "Vaziz" })]
    [InlineData(6, new[] { "Zor Adaru", "ZIDE RU", "Vaziz", "reruD voZ", "Vezived", "Map 5" })]
    public void EachMapButtonCarriesItsMapsNameOrItsNumber(int count, string[] labels)
    {
        using var world = new TestWorld();
        var popover = FreeplayPopoverBuilder.Build(count, null);
        Assert.Equal(labels, popover.MapButtons.Select(b => b.GetComponentInChildren<Engine.Drawing.TextRenderer>(includeInactive: true)!.Text));
    }

    [Fact]
    public void InactiveButtonsAreSkippedButStillCount()
    {
        using var world = new TestWorld();
        var popover = FreeplayPopoverBuilder.Build(3, null);
        // Show does the layout, so the button is switched off first. The third button then moves
        // up to 0.15, the second one's place, while the top stays at 0.8 because the stack's start
        // is still worked out from three buttons.
        popover.MapButtons[1].GameObject.SetActive(false);
        popover.Show();
        Assert.Equal(0.8f, popover.MapButtons[0].Transform.LocalPosition.Y, 4);
        Assert.Equal(0.15f, popover.MapButtons[2].Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void ASingleMapHostsAtOnceWithoutShowing()
    {
        using var world = new TestWorld();
        var hosted = 0;
        var popover = FreeplayPopoverBuilder.Build(1, null);
        popover.HostGame = _ => hosted++;
        popover.Show();
        // Read straight after Show with no frame stepped, so the host call has to happen inside
        // Show itself.
        Assert.Equal(1, hosted);
        Assert.False(popover.IsShown);
    }

    [Fact]
    public void ADeclinedAssetDownloadPromptsAgainInsteadOfShowing()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        var popover = menu.World.FindObjectOfType<FreeplayPopover>()!;
        // The false declines the download, so the Free Play press below has to leave the chooser
        // closed.
        menu.World.FindObjectOfType<MainMenuManager>()!.GooglePlayAssetHandler!.ClickDownloadButton(false);
        menu.Find(MainMenuScene.FreePlayButtonName).GetComponent<PassiveButton>()!.ReceiveClickUp();
        Assert.False(popover.IsShown);
    }

    [Fact]
    public void TheMainMenusFreePlayButtonOpensTheChooserAndTheKeyboardHostsTheFirstMap()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        var popover = menu.World.FindObjectOfType<FreeplayPopover>()!;
        menu.Find(MainMenuScene.FreePlayButtonName).GetComponent<PassiveButton>()!.ReceiveClickUp();
        menu.Host.RunFrames(2);
        Assert.True(popover.IsShown);
        Assert.Equal(QuorvaneClient.Instance!.ShipBlueprints.Count, popover.MapButtons.Count);
        // Opening highlights the first map, and that selection is what Return presses below.
        Assert.Equal(FreeplayPopoverBuilder.MapButtonName(0), ControllerManager.Instance.CurrentSelection!.Name);

        InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Keyboard);
        menu.Host.Input.Press(Key.Return);
        Poll.UntilStepped(menu.Host.Step, () => TutorialManager.InstanceExists && TutorialManager.Instance.Ready, "free play started from the chooser");
        Assert.Equal(QuorvaneClient.TutorialSceneName, menu.Scene);
        QuorvaneClient.Instance.ExitGame();
        Poll.UntilStepped(menu.Host.Step, () => menu.Scene == "MainMenu", "leaving returned to the main menu");
    }

    [Fact]
    public void BackClosesTheChooser()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        var popover = menu.World.FindObjectOfType<FreeplayPopover>()!;
        popover.Show();
        // The open chooser is registered with ControllerManager under its game object's name, and
        // closing must take that entry out again.
        Assert.True(ControllerManager.Instance.IsMenuActiveAtAll(popover.GameObject.Name));
        menu.Find(FreeplayPopoverBuilder.BackButtonName).GetComponent<PassiveButton>()!.ReceiveClickUp();
        Assert.False(popover.IsShown);
        Assert.False(ControllerManager.Instance.IsMenuActiveAtAll(popover.GameObject.Name));
    }
}
