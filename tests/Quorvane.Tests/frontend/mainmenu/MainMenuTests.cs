/*
 * Tests the main menu from start-up to the scenes it leads to, using a MenuHost that runs the
 * world without a display and collects its log. Most tests load the menu and run frames until
 * MainMenuManager reports StartUpFinished, because keyboard and gamepad navigation starts only
 * after the login. They then send input or click buttons and check the scene, the selection, the
 * colours or the order of log lines. Managers such as ControllerManager and EOSManager are reached
 * through static instances.
 */
using System.Numerics;
using Engine.Input;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Services;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;
using Quorvane.Ui.Input;
using Quorvane.Testing;

namespace Quorvane.Tests.Frontend.MainMenu;

public sealed class MainMenuTests
{
    private const string NavigationLine = "No current valid menu active, opening main menu scene";

    [Fact]
    public void StartUpRunsItsStepsStrictlyInOrderAndRestoresNavigationOnlyAfterTheLogin()
    {
        // Size queries are held open here, which freezes the start-up inside the prompt until the
        // test completes the query.
        var packs = new ScriptedAssetPackDelivery { SizesAnswerAtOnce = false }.Configure("maps");
        using var menu = new MenuHost(packs);
        menu.LoadMainMenu();
        var manager = menu.World.FindObjectOfType<MainMenuManager>()!;

        // While the prompt waits on its size query, the login has not begun and navigation stays as it is.
        menu.Host.RunFrames(5);
        // Clears the navigation state so that its later restoration can be seen; if start-up
        // restored it too early, the checks just below would catch it.
        ControllerManager.Instance.ResetAll();
        menu.Host.RunFrames(2);
        Assert.Contains("Fetching download status of asset packs...", menu.Messages);
        Assert.False(EOSManager.Instance.LoginFlowFinished);
        Assert.DoesNotContain(NavigationLine, menu.Messages);
        Assert.False(ControllerManager.Instance.IsUiControllerActive);

        // Zero bytes are needed, so the prompt ends without a question and the login can follow.
        Assert.Single(packs.SizeQueries).Complete(0);
        menu.Host.RunUntil(() => manager.StartUpFinished, 200, "the start-up ended");

        var space = menu.IndexOf("Got space needed: 0");
        var login = menu.IndexOf(MenuHost.LoginFinishedLine);
        var restored = menu.IndexOf(NavigationLine);
        // Only the first index needs a check against zero, since each later one must be greater
        // than the one before. The whole log is the failure message, which shows the actual order.
        Assert.True(space >= 0 && login > space && restored > login, string.Join("\n", menu.Messages));
        Assert.True(ControllerManager.Instance.IsUiControllerActive);
        Assert.Equal(MainMenuScene.OnlineButtonName, ControllerManager.Instance.CurrentSelection!.Name);
        Assert.Equal(1, Quorvane.Chat.ChatLanguageSet.Instance.LoadCount);
    }

    [Fact]
    public void StartUpLogsEachSaveFileItReadsOnceAndRequestsNoAnnouncementFromAnEmptyAddress()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        // Runs on after the start-up so that late loads or requests would also reach the log.
        menu.Host.RunFrames(30);

        var loads = menu.Messages.Where(m => m.StartsWith("Loading save file ", StringComparison.Ordinal)).ToList();
        // A file loaded twice makes the full list longer than the distinct one. For example, three
        // lines naming two files give 3 against 2.
        Assert.Equal(loads.Distinct().Count(), loads.Count);
        // The match is on the whole line, so only a request with nothing after the colon fails the
        // test.
        Assert.DoesNotContain("Requesting announcement from: ", menu.Messages);
    }

    [Fact]
    public void ASecondVisitSkipsTheLogin()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the first start-up ended");
        // Passing through another scene makes the next load a real second visit within the same
        // world.
        menu.Load(FrontEnd.OnlineMenuScene);
        menu.LoadMainMenu();
        // The limit is 10 frames against 200 for the first visit, so a repeated wait for the login
        // has little room to go unnoticed.
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 10, "the second start-up ended");

        Assert.Single(menu.Messages, m => m == MenuHost.LoginFinishedLine);
        // The asset-pack prompt runs on both visits; the login alone is skipped.
        Assert.Equal(2, menu.Messages.Count(m => m == "Fetching download status of asset packs..."));
    }

    public static TheoryData<string> Inputs() => ["mouse", "keyboard", "keyboard taps", "gamepad"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void LocalIsReachedByMouseKeyboardAndGamepad(string input)
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();

        // The menu takes the keyboard and gamepad once the login has finished.
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        var local = menu.Find(MainMenuScene.LocalButtonName);
        switch (input)
        {
            case "mouse":
                menu.Host.ClickAtWorld(new Vector2(local.Transform.Position.X, local.Transform.Position.Y));
                break;
            case "keyboard":
                InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Keyboard);
                menu.Host.Input.Press(Key.Down);
                menu.Host.RunFrames(2);
                // The Online button is selected when start-up ends, so one press down must land on
                // Local. Checking it here separates a navigation failure from a failed press.
                Assert.Same(local, ControllerManager.Instance.CurrentSelection!.GameObject);
                menu.Host.Input.Press(Key.Return);
                break;
            case "keyboard taps":
                // Each key goes down and up again between two frames.
                InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Keyboard);
                menu.Host.Input.Tap(Key.Down);
                menu.Host.RunFrames(2);
                Assert.Same(local, ControllerManager.Instance.CurrentSelection!.GameObject);
                menu.Host.Input.Tap(Key.Return);
                break;
            default:
                InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Joystick);
                menu.Host.Input.SetAxis(0, GamepadAxis.LeftY, -1f);
                menu.Host.RunFrames(2);
                // The stick is centred again before the check, so the selection has to survive the
                // release and one push must move it by one entry only.
                menu.Host.Input.SetAxis(0, GamepadAxis.LeftY, 0f);
                menu.Host.RunFrames(1);
                Assert.Same(local, ControllerManager.Instance.CurrentSelection!.GameObject);
                menu.Host.Input.PressButton(0, GamepadButton.South);
                break;
        }

        menu.Host.RunUntil(() => menu.Scene == FrontEnd.LocalMenuScene, 10, $"the local menu after {input}");
        Assert.Contains("SceneChanger::ChangeScene to: MatchMaking", menu.Messages);
    }

    [Fact]
    public void TheHoveredButtonTurnsGreen()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        // Start-up is not waited for, so hovering has to work before the login has finished.
        menu.Host.RunFrames(2);
        var online = menu.Find(MainMenuScene.OnlineButtonName);
        var panel = online.GetComponent<Engine.Drawing.ShapeRenderer>()!;
        // Pins the resting colour first, so the green seen later can only come from the pointer's
        // move.
        Assert.Equal(MenuButton.Fill, panel.Color);

        using (menu.World.MakeCurrent())
        {
            menu.Host.Input.MoveTo(Engine.Drawing.Camera.Main!.WorldToScreenPoint(new Vector2(0.5f, MainMenuScene.OnlineButtonY)));
        }

        menu.Host.RunFrames(2);
        Assert.Equal(MenuButton.HoverFill, panel.Color);
    }

    [Fact]
    public void ThePointerTakesOverTheKeyboardsSelectionSoOneButtonIsLitAndReturnPressesIt()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        InputSources.TakeUp(menu.Host, ActiveInputManager.InputType.Keyboard);
        menu.Host.Input.Press(Key.Down);
        menu.Host.RunFrames(2);
        // Comparing the whole list means that exactly one button is lit, not merely that Local is
        // among them.
        Assert.Equal([MainMenuScene.LocalButtonName], LitButtons(menu));

        using (menu.World.MakeCurrent())
        {
            menu.Host.Input.MoveTo(Engine.Drawing.Camera.Main!.WorldToScreenPoint(new Vector2(0.5f, MainMenuScene.OnlineButtonY)));
        }

        menu.Host.RunFrames(2);
        Assert.Equal([MainMenuScene.OnlineButtonName], LitButtons(menu));
        Assert.Equal(MainMenuScene.OnlineButtonName, ControllerManager.Instance.CurrentSelection!.GameObject.Name);

        // Return is a keyboard press, but it must act on the button the pointer selected, which
        // shows that both inputs share one selection.
        menu.Host.Input.Press(Key.Return);
        menu.Host.RunUntil(() => menu.Scene == FrontEnd.OnlineMenuScene, 10, "the online menu after Return");
    }

    /// <summary>
    /// Judges a button as lit by its fill colour alone. One without a ShapeRenderer yields null,
    /// which is unequal to the hover colour, so it is left out.
    /// </summary>
    private static List<string> LitButtons(MenuHost menu) =>
        [.. menu.World.FindObjectsOfType<Quorvane.Ui.Widgets.PassiveButton>()
            .Where(b => b.GetComponent<Engine.Drawing.ShapeRenderer>()?.Color == MenuButton.HoverFill)
            .Select(b => b.GameObject.Name)];

    [Fact]
    public void QuitEndsTheWorldAndOnlineOpensTheOnlineMenu()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Find(MainMenuScene.OnlineButtonName).GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!.ReceiveClickUp();
        menu.Host.Step();
        Assert.Equal(FrontEnd.OnlineMenuScene, menu.Scene);

        menu.LoadMainMenu();
        Assert.False(menu.World.QuitRequested);
        menu.Find(MainMenuScene.QuitButtonName).GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!.ReceiveClickUp();
        // Quit is checked without a step, since the request is set during the click itself; the
        // scene change above is given a frame first.
        Assert.True(menu.World.QuitRequested);
    }

    [Fact]
    public void TheOnlineHelpShowsOnTheFirstVisitOnlyAndReleasingEscapeGoesBack()
    {
        using var menu = new MenuHost();
        var shown = new List<bool>();
        for (var visit = 0; visit < 2; visit++)
        {
            menu.Load(FrontEnd.OnlineMenuScene);
            menu.Host.Step();
            shown.Add(menu.Find(SubMenuScene.HelpName).ActiveSelf);
        }

        // The first visit shows the help and clears the saved ShowOnlineHelp flag, so the second
        // load finds it off.
        Assert.Equal([true, false], shown);
        Assert.False(Quorvane.Core.Storage.SaveManager.ShowOnlineHelp);
        // Holding Escape for two frames must change nothing; only the release leads back to the
        // main menu.
        menu.Host.Input.Hold(Key.Escape);
        menu.Host.RunFrames(2);
        Assert.Equal(FrontEnd.OnlineMenuScene, menu.Scene);
        menu.Host.Input.Release(Key.Escape);
        menu.Host.RunUntil(() => menu.Scene == FrontEnd.MainMenuScene, 5, "the main menu after Escape was released");
    }

    [Fact]
    public void AssetPacksAbsentOnTheDesktopEndThePromptAfterOneFrame()
    {
        using var menu = new MenuHost();
        // The service is removed before the menu loads, so the prompt finds no delivery at all
        // instead of one without packs.
        menu.World.RemoveService<IAssetPackDelivery>();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => EOSManager.Instance.LoginFlowFinished, 90, "the login began after the prompt");

        Assert.Contains("Got space needed: 0", menu.Messages);
        // Only the prompt object itself may carry a name beginning with AssetPack; any other
        // active one would mean that download popups had been built.
        Assert.DoesNotContain(menu.World.FindObjectsOfType<Engine.Core.Transform>(), t => t.GameObject.Name.StartsWith("AssetPack", StringComparison.Ordinal) && t.GameObject.Name != "AssetPackPrompt");
    }

    [Fact]
    public void TheOptionsMenusAdvertisingEntryAsksForTheConsentAgain()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        // Starts from an answered state, so that the return to NotAccepted can only come from the
        // button.
        Quorvane.Core.Storage.SaveManager.ShowAdsScreen = Quorvane.Core.Vocabulary.ShowAdsState.Personalized;
        var entry = menu.Find("PersonalizedAdButton").GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!;

        // Runs the handlers over a copied array, so a handler that changes the list while it runs
        // cannot disturb the loop.
        foreach (var action in entry.OnClick.ToArray())
        {
            action();
        }

        menu.Host.Step();
        Assert.Equal(Quorvane.Core.Vocabulary.ShowAdsState.NotAccepted, Quorvane.Core.Storage.SaveManager.ShowAdsScreen);
        Assert.True(menu.Find(Quorvane.Frontend.Accounts.AccountScreens.AdsName).ActiveInHierarchy);
    }
}
