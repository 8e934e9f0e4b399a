using System.Globalization;
using App.Tests.Support;
using Quorvane.Frontend.Accounts;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.Popups;
using VornNet;

namespace App.Tests;

/// <summary>
/// Copies of the app on one machine and the game port: one copy hosts a local game on it; meanwhile a second copy
/// plays free play, and a third, hosting on the same port, is told why it cannot. The port is a free one of this
/// run, given to each copy as its game port, so no program that really uses the game's port is disturbed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamePortWindowTests(XServer display) : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-port-").FullName;

    [WindowFact]
    public async Task FreePlayStartsWhileAnotherCopyHostsOnTheGamePortAndASecondHostIsToldWhoHasIt()
    {
        var gamePort = LocalAppRuns.FreePort().ToString(CultureInfo.InvariantCulture);
        var discoveryPort = LocalAppRuns.FreePort().ToString(CultureInfo.InvariantCulture);
        string[] network = ["--advert-address", "127.0.0.1", "--game-port", gamePort, "--discovery-port", discoveryPort];
        var hosted = Path.Combine(_folder, "hosted.png");
        var practising = Path.Combine(_folder, "freeplay.png");
        var refused = Path.Combine(_folder, "refused.png");

        var hostScript = Script("host.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs("Ann"),
            "click " + HostingMenus.HostButtonName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "screenshot " + hosted,

            // Stays in its lobby, holding the port, while the other copies run.
            "frames 2400",
        ]);
        var hostRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", hostScript, .. network]));
        await LocalAppRuns.WaitForFile(hosted, hostRun, RunLimit);

        var freePlayScript = Script("freeplay.script",
        [
            .. LoginScript.Through(AccountScreens.GuestButtonName),
            .. ScriptSteps.FreePlayOn(0, 600),
            "frames 30",
            "screenshot " + practising,
        ]);
        var secondHostScript = Script("second-host.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs("Bo"),
            "click " + HostingMenus.HostButtonName,
            "wait " + ScenePopups.OkButtonName + " 300",
            "frames 10",
            "text " + DisconnectPopup.ObjectName,
            "screenshot " + refused,
        ]);
        var freePlay = AppProcess.Run(display.Display, RunLimit, ["--script", freePlayScript, .. network]);
        var secondHost = AppProcess.Run(display.Display, RunLimit, ["--script", secondHostScript, .. network]);

        Assert.True(freePlay.ExitCode == 0 && !freePlay.Output.Contains("[Error]", StringComparison.Ordinal), $"free play exited with {freePlay.ExitCode}:{Environment.NewLine}{freePlay.Output}");
        Assert.True(File.Exists(practising), freePlay.Output);
        Assert.DoesNotContain("Could not start listening", freePlay.Output);

        Assert.True(secondHost.ExitCode == 0, $"the second host exited with {secondHost.ExitCode}:{Environment.NewLine}{secondHost.Output}");
        Assert.Contains($"ScriptRun: text {DisconnectPopup.ObjectName}: Another program on this device is using the game's port {gamePort}.", secondHost.Output);
        Assert.Contains("HostGameButton::CoStartGame: Exception: Pellux.PelluxException: Could not start listening as a SocketException occurred", secondHost.Output);
        Assert.Contains("[Error]", secondHost.Output);

        Assert.False(hostRun.IsCompleted, "the first host ended before the others were done");
        var host = await hostRun;
        Assert.True(host.ExitCode == 0 && !host.Output.Contains("[Error]", StringComparison.Ordinal), $"the first host exited with {host.ExitCode}:{Environment.NewLine}{host.Output}");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Script(string name, string[] lines)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }
}
