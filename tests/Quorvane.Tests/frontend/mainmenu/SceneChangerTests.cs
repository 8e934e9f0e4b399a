/*
 * Drives a scene-changing component inside the fully composed menu world and checks when the
 * active scene really switches. A guarded change is held back by a refused asset download, a
 * direct change first runs its registered actions, and a background load is begun and then allowed
 * in two separate calls. Each test loads the main menu first, builds its changer through one
 * helper, and steps the host, because a requested switch is only checked after a frame has run.
 */
using Engine.Core;
using Quorvane.Frontend;
using Quorvane.Frontend.MainMenu;
using Quorvane.Services.AssetPacks;
using Quorvane.Testing.Frontend;

namespace Quorvane.Tests.Frontend.MainMenu;

public sealed class SceneChangerTests
{
    [Fact]
    public void AfterADeclinedDownloadAGuardedChangePromptsAgainAndStaysUntilThePacksAreAccepted()
    {
        var packs = new ScriptedAssetPackDelivery().Configure("maps");
        // The pack reports a size of 1000 without an error, which gives the start-up a download to
        // ask about.
        packs.Sizes["maps"] = (1000, AssetPackErrorCode.NoError);
        using var menu = new MenuHost(packs);
        menu.LoadMainMenu();
        var prompt = menu.World.FindObjectOfType<MainMenuManager>()!.GooglePlayAssetHandler!;
        menu.Host.RunUntil(() => prompt.ConfirmPopUp!.ActiveSelf, 10, "the download question");
        menu.Find("DeclineDownload").GetComponent<Quorvane.Ui.Widgets.PassiveButton>()!.ReceiveClickUp();
        menu.Host.RunUntil(() => menu.World.FindObjectOfType<MainMenuManager>()!.StartUpFinished, 200, "the start-up ended");
        Assert.True(prompt.RejectedDownload());

        // The refusal is on record by now, so this click must bring the question back and leave
        // the main menu active.
        var changer = Guarded(menu, FrontEnd.OnlineMenuScene);
        changer.Click();
        menu.Host.RunUntil(() => prompt.ConfirmPopUp!.ActiveSelf, 10, "the question asked again");

        Assert.Equal(FrontEnd.MainMenuScene, menu.Scene);
        // One status fetch and one size query belong to the start-up, the second of each to the
        // click.
        Assert.Equal(2, menu.Messages.Count(m => m == "Fetching download status of asset packs..."));
        Assert.Equal(2, packs.SizeQueries.Count);

        prompt.ClickDownloadButton(true);
        menu.Host.RunUntil(() => packs.Retrievals.Count == 1, 10, "the download began");
        packs.Retrievals[0].Finish();
        menu.Host.RunUntil(() => !prompt.Popup!.ActiveSelf, 10, "the download ended");
        // Clicked again after the download has ended; this time the guard lets the change through.
        changer.Click();
        menu.Host.Step();

        Assert.Equal(FrontEnd.OnlineMenuScene, menu.Scene);
        Assert.Contains("SceneChanger::ChangeScene to: MMOnline", menu.Messages);
    }

    [Fact]
    public void BeforeSceneChangeActionsRunBeforeTheSwitch()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        var changer = Guarded(menu, FrontEnd.LocalMenuScene);
        var seen = new List<string>();
        // Records the pending scene at the moment the action runs. Seeing "none" proves that the
        // action came before the load was requested, not merely before it finished.
        changer.BeforeSceneChange.Add(() => seen.Add(menu.World.Scenes.PendingSceneName ?? "none"));

        changer.Click();
        menu.Host.Step();

        Assert.Equal(["none"], seen);
        Assert.Equal(FrontEnd.LocalMenuScene, menu.Scene);
    }

    [Fact]
    public void ABackgroundLoadWaitsForItsAllowanceAndASecondBeginIsIgnored()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        var changer = Guarded(menu, FrontEnd.OnlineMenuScene);
        menu.ClearLog();

        // Allowing with no load begun must do nothing, not even log; the log was cleared just
        // above so that this shows.
        changer.AllowFinishLoadingScene();
        Assert.Empty(menu.Messages);

        changer.BeginLoadingScene();
        // Kept in a local because the changer drops its reference once the load is allowed, while
        // the test still has to see it finish.
        var pending = changer.PendingLoad!;
        changer.BeginLoadingScene();
        menu.Host.RunFrames(3);

        Assert.Single(menu.World.Scenes.BackgroundLoads);
        Assert.Equal(FrontEnd.MainMenuScene, menu.Scene);
        // A load that is not yet allowed stops at 0.9, however many frames run; the log line below
        // gives the same figure as 90%.
        Assert.Equal(0.9f, pending.Progress);
        Assert.Single(menu.Messages, m => m == "Begin async loading MMOnline");

        changer.AllowFinishLoadingScene();
        Assert.Contains("Allow async load for MMOnline to complete, currently at 90%", menu.Messages);
        Assert.Null(changer.PendingLoad);
        menu.Host.Step();

        Assert.True(pending.IsDone);
        Assert.Equal(FrontEnd.OnlineMenuScene, menu.Scene);
    }

    [Fact]
    public void AnAdditiveLoadBecomesTheActiveSceneBesideTheOldOne()
    {
        using var menu = new MenuHost();
        menu.LoadMainMenu();
        var changer = Guarded(menu, FrontEnd.LocalMenuScene);

        changer.BeginLoadingSceneAdditive();
        changer.AllowFinishLoadingScene();
        menu.Host.Step();

        Assert.Equal(FrontEnd.LocalMenuScene, menu.Scene);
        // Finding both managers shows that the main menu's objects were not unloaded when the new
        // scene became active.
        Assert.NotNull(menu.World.FindObjectOfType<MainMenuManager>());
        Assert.NotNull(menu.World.FindObjectOfType<LocalMenuManager>());
    }

    /// <summary>
    /// Builds a changer that heeds the asset pack guard. With the default packs of the host the
    /// guard does not hold the change back.
    /// </summary>
    private static SceneChanger Guarded(MenuHost menu, string target)
    {
        using var current = menu.World.MakeCurrent();
        var changer = new GameObject("Changer").AddComponent<SceneChanger>();
        changer.TargetScene = target;
        changer.DisallowBasedOnAssetPackDownloads = true;
        return changer;
    }
}
