using System.Net;
using System.Net.Sockets;
using Quorvane.Frontend;
using Quorvane.Frontend.Hosting;
using Quorvane.Frontend.MainMenu;

namespace App.Tests.Support;

/// <summary>What the window tests that run two copies of the app on the local network share.</summary>
public static class LocalAppRuns
{
    /// <summary>Script steps from the main menu into the Local menu, with <paramref name="name"/> as the player's name.</summary>
    public static string[] OpenLocalMenuAs(string name) =>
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

    /// <summary>Waits until <paramref name="running"/> has written <paramref name="path"/>, failing if it ends first or <paramref name="limit"/> passes.</summary>
    public static async Task WaitForFile(string path, Task<(int ExitCode, string Output)> running, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!File.Exists(path))
        {
            if (running.IsCompleted)
            {
                var (exitCode, output) = await running;
                Assert.Fail($"The first app ended with {exitCode} before it saved {Path.GetFileName(path)}:{Environment.NewLine}{output}");
            }

            Assert.True(DateTime.UtcNow < until, $"The first app never saved {Path.GetFileName(path)}.");
            await Task.Delay(100);
        }

        // The file appears as it is written; a moment lets the writer finish it.
        await Task.Delay(200);
    }

    /// <summary>A UDP port free on this machine at the moment of asking.</summary>
    public static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
