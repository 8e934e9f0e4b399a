/*
 * Runs two app processes at once and proves that one can find and join the game the other hosts
 * over the local network. HostAndJoin writes a script for each role, starts one app, waits for a
 * screenshot that marks it as ready, and only then starts the other. The two tests differ only in
 * which role goes first. Success is read from exit codes, logged scene changes and the joiner's
 * picture of its game list.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Raylib.Tests.Support;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;
using VornNet;

namespace Engine.Raylib.Tests;

/// <summary>Two copies of the app on one display: one hosts a local game, the other finds it in its list and joins.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanWindowTests(XServer display) : IDisposable
{
    /// <summary>
    /// The names must differ, because each script waits for the other player's name as its sign
    /// that both are in the game.
    /// </summary>
    private const string HostName = "Ann";
    private const string JoinerName = "Bo";

    /// <summary>
    /// The same limit bounds each app's run and the wait for the first app's marker file.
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
        var gamePort = FreePort();
        // Both apps get the same two ports through the shared arguments, otherwise the joiner
        // would not hear the host.
        var discoveryPort = FreePort();
        var hosted = Path.Combine(_folder, "hosted.png");
        var listening = Path.Combine(_folder, "listening.png");
        var listed = Path.Combine(_folder, "listed.png");
        string[] network = ["--advert-address", "127.0.0.1", "--game-port", gamePort.ToString(), "--discovery-port", discoveryPort.ToString()];

        // The host stays for 90 more frames after it sees the joiner, so that its game does not
        // end while the joiner is still waiting for the host's name.
        var hostScript = Script("host.script",
        [
            .. OpenLocalMenuAs(HostName),
            "click " + HostingMenus.HostButtonName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "screenshot " + hosted,
            "wait " + JoinerName + " 3000",
            "frames 90",
        ]);
        // The first screenshot marks that the list is open and the second is the one whose row is
        // examined, taken before the click leaves the menu.
        var joinScript = Script("join.script",
        [
            .. OpenLocalMenuAs(JoinerName),
            "screenshot " + listening,
            "wait " + HostingMenus.RowName + " 3000",
            "frames 10",
            "screenshot " + listed,
            "click " + HostingMenus.RowName,
            "scene " + VornNetClient.OnlineSceneName + " 900",
            "wait " + HostName + " 300",
            "frames 10",
        ]);

        // The marker is the point the first app must reach: an open list when the joiner leads, a
        // running game when the host leads.
        var (first, firstMarker, second) = joinerFirst ? (joinScript, listening, hostScript) : (hostScript, hosted, joinScript);
        // AppProcess.Run returns only when the app has ended, so each call gets a task of its own
        // to let the two apps run side by side.
        var firstRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", first, .. network]));
        await WaitForFile(firstMarker, firstRun);
        var secondRun = Task.Run(() => AppProcess.Run(display.Display, RunLimit, ["--script", second, .. network]));
        var results = await Task.WhenAll(firstRun, secondRun);

        // Both outputs go into the message, as a failure in one app may have its cause in the
        // other.
        var both = string.Join(Environment.NewLine + "----" + Environment.NewLine, results.Select(r => $"exit {r.ExitCode}:{Environment.NewLine}{r.Output}"));
        Assert.True(results.All(r => r.ExitCode == 0 && !r.Output.Contains("[Error]", StringComparison.Ordinal)), both);

        // Results come back in starting order, not by role, so the index depends on who went
        // first.
        var host = results[joinerFirst ? 1 : 0].Output;
        var joiner = results[joinerFirst ? 0 : 1].Output;
        Assert.Contains("SceneChanger::ChangeScene to: " + FrontEnd.LocalMenuScene, host);
        Assert.Contains("SceneChanger::ChangeScene to: " + FrontEnd.LocalMenuScene, joiner);
        AssertRowDrawn(Picture.Load(listed));
    }

    // The first row's panel, where the list places it, with the label's light ink inside.
    private static void AssertRowDrawn(Picture shot)
    {
        var scale = shot.Height / (2f * MenuBackdrop.CameraSize);
        var centreX = (shot.Width / 2f) + (HostingMenus.RightColumnX * scale);
        // The row's height is taken from a new GameDiscovery with a clock fixed at zero, so the
        // test follows the list's own starting position.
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
        // Half-widths multiply to a quarter of the panel, hence the 4. With halves of 150 and 30
        // the area is 18000 pixels, and more than 7200 must show the panel's colour; the label
        // covers some of the rest.
        var area = 4f * halfWidth * halfHeight;
        var sample = shot[(int)(centreX - (0.8f * halfWidth)), (int)centreY];
        Assert.True(panel.Count > 0.4f * area, $"Too little of the row's panel colour at its place: {panel.Count} of {area:0} pixels; its left part shows {sample}.");
        // The 4-pixel inset keeps a light border or neighbouring pixels from passing as label
        // text.
        var label = shot.Bounds(
            p => p.R > 200 && p.G > 200 && p.B > 200,
            (int)(centreX - halfWidth + 4),
            (int)(centreY - halfHeight + 4),
            (int)(centreX + halfWidth - 4),
            (int)(centreY + halfHeight - 4));
        Assert.True(label.Count > 20, $"No light label pixels inside the row: {label.Count}.");
    }

    private static string[] OpenLocalMenuAs(string name) =>
    [
        "wait " + MainMenuScene.LocalButtonName,
        "click " + MainMenuScene.LocalButtonName,
        "scene " + FrontEnd.LocalMenuScene + " 60",
        "wait " + HostingMenus.HostButtonName,
        "frames 2",

        // A fresh data folder draws a random name of at most 10 letters: erase it and type this run's name. A key
        // counts once per press, so each press is let go for a frame.
        "click " + HostingMenus.NameBoxName,
        .. Enumerable.Range(0, 12).SelectMany(_ => new[] { "key Backspace", "frames 2" }),
        "type " + name,
        "key Return",
        "frames 2",
    ];

    private static async Task WaitForFile(string path, Task<(int ExitCode, string Output)> running)
    {
        var limit = DateTime.UtcNow + RunLimit;
        while (!File.Exists(path))
        {
            // An app that has already ended will not save the file, so the test fails at once with
            // its output and does not sit out the full limit.
            if (running.IsCompleted)
            {
                var (exitCode, output) = await running;
                Assert.Fail($"The first app ended with {exitCode} before it saved {Path.GetFileName(path)}:{Environment.NewLine}{output}");
            }

            Assert.True(DateTime.UtcNow < limit, $"The first app never saved {Path.GetFileName(path)}.");
            await Task.Delay(100);
        }

        // The file appears as it is written; a moment lets the writer finish it.
        await Task.Delay(200);
    }

    private string Script(string name, string[] lines)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick an unused UDP port. The socket is closed on return,
    /// which leaves the port free for the app to bind.
    /// </summary>
    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
