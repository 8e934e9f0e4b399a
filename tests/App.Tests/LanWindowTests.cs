/*
 * Runs two copies of the app at once, each driven by its own script, to check that a hosted local
 * game appears in the other copy's list and can be joined from there. HostAndJoin writes both
 * scripts, starts one copy, waits for a screenshot that proves it has reached the needed state,
 * and only then starts the other. The two tests differ only in which copy goes first. Once both
 * have exited cleanly, their outputs and the joiner's picture of the list are checked.
 */
using App.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using VornNet;

namespace App.Tests;

/// <summary>Two copies of the app on one display: one hosts a local game, the other finds it in its list and joins.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanWindowTests(XServer display) : IDisposable
{
    /// <summary>
    /// Each name is also what the other copy's script waits for, so the two must differ.
    /// </summary>
    private const string HostName = "Ann";
    private const string JoinerName = "Bo";

    /// <summary>
    /// Applies separately to each app run and to the wait for the first copy's screenshot, so a
    /// whole test may last longer than this.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(150);

    private readonly string _folder = Directory.CreateTempSubdirectory("quorvane-lan-").FullName;

    [WindowFact]
    public Task TheJoinerOpensItsListAfterTheGameIsHosted() => HostAndJoin(joinerFirst: false);

    [WindowFact]
    public Task TheJoinerListsAGameHostedWhileItsListIsOpen() => HostAndJoin(joinerFirst: true);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private async Task HostAndJoin(bool joinerFirst)
    {
        // Ports of this run alone, so no other app or test on the machine hears its adverts or holds its server port.
        var gamePort = LocalAppRuns.FreePort();
        var discoveryPort = LocalAppRuns.FreePort();
        var hosted = Path.Combine(_folder, "hosted.png");
        var listening = Path.Combine(_folder, "listening.png");
        var listed = Path.Combine(_folder, "listed.png");
        // Both copies get the same arguments: the joiner can only hear adverts sent to the
        // discovery port it listens on.
        string[] network = ["--advert-address", "127.0.0.1", "--game-port", gamePort.ToString(), "--discovery-port", discoveryPort.ToString()];

        // After the joiner appears, the host stays for 90 more frames. Leaving at once could end
        // the game before the joiner has seen the host's name and run its own last frames.
        var hostScript = Script("host.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs(HostName),
            "click " + HostingMenus.HostButtonName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "screenshot " + hosted,
            "wait " + JoinerName + " 3000",
            "frames 90",
        ]);
        // The first screenshot marks that the local menu is open, before any row is awaited; the
        // second catches the row before the click leaves the menu.
        var joinScript = Script("join.script",
        [
            .. LocalAppRuns.OpenLocalMenuAs(JoinerName),
            "screenshot " + listening,
            "wait " + HostingMenus.RowName + " 3000",
            "frames 10",
            "screenshot " + listed,
            "click " + HostingMenus.RowName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "wait " + HostName + " 300",
            "frames 10",
        ]);

        // The marker is the first copy's own screenshot: the open list when the joiner leads, the
        // online scene when the host leads. Its existence fixes the order that the test's name
        // promises.
        var (first, firstMarker, second) = joinerFirst ? (joinScript, listening, hostScript) : (hostScript, hosted, joinScript);
        // AppProcess.Run returns only when the app has ended, so each copy needs its own task for
        // the two to overlap.
        var firstRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", first, .. network]));
        await LocalAppRuns.WaitForFile(firstMarker, firstRun, RunLimit);
        var secondRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", second, .. network]));
        var results = await Task.WhenAll(firstRun, secondRun);

        // Both outputs go into the message, as a failure in one copy often shows its cause in the
        // other.
        var both = string.Join(Environment.NewLine + "----" + Environment.NewLine, results.Select(r => $"exit {r.ExitCode}:{Environment.NewLine}{r.Output}"));
        Assert.True(results.All(r => r.ExitCode == 0 && !r.Output.Contains("[Error]", StringComparison.Ordinal)), both);

        // Results stand in starting order, not by role: with the joiner first, index 0 is the
        // joiner and index 1 the host.
        var host = results[joinerFirst ? 1 : 0].Output;
        var joiner = results[joinerFirst ? 0 : 1].Output;
        Assert.Contains("SceneChanger::ChangeScene to: " + FrontEnd.LocalMenuScene, host);
        Assert.Contains("SceneChanger::ChangeScene to: " + FrontEnd.LocalMenuScene, joiner);
        AssertRowDrawn(Picture.Load(listed));
    }

    // The first row's panel, where the list places it, with the label's light ink inside.
    private static void AssertRowDrawn(Picture shot)
    {
        // Pixels per world unit; the camera shows twice its size from top to bottom.
        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        var centreX = (shot.Width / 2f) + (HostingMenus.RightColumnX * scale);
        // This discovery object is built only to read the height of the first row, so a clock
        // stuck at zero will do.
        var centreY = (shot.Height / 2f) - (new GameDiscovery(() => 0f).YStart * scale);
        var halfWidth = HostingMenus.RowSize.X / 2f * scale;
        var halfHeight = HostingMenus.RowSize.Y / 2f * scale;
        // The panel's fill, or its highlight when the keyboard's selection has come to rest on the row.
        var fill = MenuButton.Fill;
        var hover = MenuButton.HoverFill;
        var panel = shot.Bounds(
            p => Picture.Near(p, (byte)(fill.R * 255f), (byte)(fill.G * 255f), (byte)(fill.B * 255f))
                || Picture.Near(p, (byte)(hover.R * 255f), (byte)(hover.G * 255f), (byte)(hover.B * 255f)),
            (int)(centreX - halfWidth),
            (int)(centreY - halfHeight),
            (int)(centreX + halfWidth),
            (int)(centreY + halfHeight));
        // The half sizes multiply to a quarter of the row, hence the 4: halves of 100 and 20 give
        // 8000 pixels, of which more than 3200 must show the panel's colour. The rest is left for
        // the label and the edges.
        var area = 4f * halfWidth * halfHeight;
        // Used only in the failure message; it lies most of the way to the left edge.
        var sample = shot[(int)(centreX - (0.8f * halfWidth)), (int)centreY];
        Assert.True(panel.Count > 0.4f * area, $"Too little of the row's panel colour at its place: {panel.Count} of {area:0} pixels; its left part shows {sample}.");
        // Drawn in by 4 pixels on each side so that light pixels on or around the border do not
        // count as label.
        var label = shot.Bounds(
            p => p.R > 200 && p.G > 200 && p.B > 200,
            (int)(centreX - halfWidth + 4),
            (int)(centreY - halfHeight + 4),
            (int)(centreX + halfWidth - 4),
            (int)(centreY + halfHeight - 4));
        Assert.True(label.Count > 20, $"No light label pixels inside the row: {label.Count}.");
    }

    /// <summary>
    /// Scripts share the test's folder, so each needs its own name or it would overwrite the other.
    /// </summary>
    private string Script(string name, string[] lines)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }
}
