using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.MainMenu;
using Quorvane.Frontend.Online;

namespace App.Tests;

/// <summary>A link opened while the game runs: a second start hands it to the running copy and leaves.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeepLinkWindowTests(XServer display) : IDisposable
{
    private const string RegionName = "LinkTest";

    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-links-").FullName;

    [WindowFact]
    public async Task ARegionLinkOpenedByASecondStartIsAddedInTheRunningCopy()
    {
        // A runtime folder of this test alone, so no other copy of the app on the machine takes the link.
        var runtime = Directory.CreateDirectory(Path.Combine(_folder, "run")).FullName;
        var environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime };
        var ready = Path.Combine(_folder, "ready.png");
        var script = Path.Combine(_folder, "first.script");
        File.WriteAllLines(script,
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            "wait " + MainMenuScene.OnlineButtonName,
            "screenshot " + ready,
            "logged Added new region: " + RegionName + " 900",
            "frames 2",
            "click " + MainMenuScene.OnlineButtonName,
            "scene " + FrontEnd.OnlineMenuScene + " 60",
            "wait " + OnlineMenuArt.RegionLabelName,
            "frames 5",
            "text " + OnlineMenuArt.RegionLabelName,
        ]);

        // Real time, so the wait for the link is a wait of the clock and not of frames drawn as fast as they go.
        var firstRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, environment, "--script", script, "--real-time"));
        await LocalAppRuns.WaitForFile(ready, firstRun, RunLimit);
        var link = $"quorvane://init?serverip=10.1.2.3&serverport=22023&servername={RegionName}";
        var second = await Task.Run(() => AppProcess.Run(display.Display, RunLimit, environment, link));
        var first = await firstRun;

        var both = $"first, exit {first.ExitCode}:{Environment.NewLine}{first.Output}{Environment.NewLine}----{Environment.NewLine}second, exit {second.ExitCode}:{Environment.NewLine}{second.Output}";
        Assert.True(second.ExitCode == 0 && first.ExitCode == 0, both);
        Assert.Contains("the running copy of the game opens the link", second.Output);
        Assert.DoesNotContain("RaylibHost", second.Output);
        Assert.Contains("Got init deeplink: " + link, first.Output);
        Assert.Contains("ScriptRun: text " + OnlineMenuArt.RegionLabelName + ": " + RegionName, first.Output);
        Assert.DoesNotContain("[Error]", first.Output);
        Assert.DoesNotContain("[Warning]", first.Output);
        Assert.False(File.Exists(Path.Combine(runtime, "quorvane-links")), "The running copy left its socket behind.");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
