using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib;
using Quorvane.Checks;
using Quorvane.Checks.MapCheck;
using Quorvane.Frontend;
using Quorvane.Screens.Tasks;
using Quorvane.Game.Ship.Maps;
using Quorvane.Services.Accounts;
using VornNet;
using Quorvane.Services.DeepLinks;

namespace Quorvane.App;

/// <summary>
/// Opens the window, puts the game together through <see cref="QuorvaneGame"/> and starts the first scene, the main
/// menu. "--smoke-test FRAMES PICTURE [SCENE]" runs that many frames, saves the last one as a PNG and exits (the
/// window smoke tests use it); data then goes to a temporary folder. SCENE, a registered scene name, is started
/// instead of the main menu. "--screen NAME" after it opens that registered screen over the scene in the first frame;
/// each "--click X,Y" after that presses the screen's button at that point (screen units from the centre), one a frame.
/// "--guardian grant|refuse|chat" first makes the offline account stand-in's guardian answer so. "--map-check ID" first starts the check scene of that map id instead of the main menu, and "--scene NAME" any
/// registered scene (such as the "Panels" or "Figures" check scene). "--script FILE" runs a <see cref="ScriptRun"/>
/// the same way, with the input taken from the script. "--frame-stats FILE" records every frame's cost in that file
/// (<see cref="FrameStatsRecorder"/>), and "--real-time" runs a script or smoke run on the machine clock.
/// A "quorvane:" link among the arguments goes to the copy already running, if one is, and this start then leaves
/// (<see cref="LinkChannel"/>); "--register-scheme" makes the desktop open such links with this app and exits
/// (<see cref="SchemeRegistration"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var sink = Log.AddSink(new ConsoleLogSink());
        var deepLinks = CommandLineDeepLinkReceiver.TakeLinks(ref args);
        if (TryTakeFlag(ref args, SchemeRegistration.Flag))
        {
            return SchemeRegistration.Register() ? 0 : 1;
        }

        // The desktop starts the app for every link it opens; while a copy runs, the link is that copy's. Asked
        // before the display is reached: a start that leaves must not leave the display's connection half made.
        if (deepLinks.Length > 0 && HandOverLinks(deepLinks) is { } handedOver)
        {
            return handedOver;
        }

        // The display is reached while the arguments, settings and accounts below are read.
        RaylibHost.PrepareDisplay();
        var launch = ReadLaunch(args, deepLinks);
        if (launch == null)
        {
            return 2;
        }

        var linkReceiver = new CommandLineDeepLinkReceiver(launch.DeepLinks);
        var world = CreateWorld(launch, linkReceiver);
        RaylibHost host;
        try
        {
            // The smoke run steps time by exactly one frame per frame, so its pictures do not depend on how fast the machine draws.
            // The game client's frame step owns Alt+Return (through the resolution service), so the host's own switch
            // is off: with both, one press would toggle twice.
            var options = new RaylibHostOptions { AltReturnTogglesFullScreen = false };
            host = launch.Scripted && !launch.RealTime ? new RaylibHost(world, options, new SteppedClock()) : new RaylibHost(world, options);
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"Program: {ex.Message}");
            return 1;
        }

        using (host)
        {
            if (!TryRecordFrameStats(host, launch.StatsPath))
            {
                return 2;
            }

            using var current = world.MakeCurrent();
            using var laterLinks = ListenForLinks(world, linkReceiver);
            if (!TryStartFirstScene(world, host, launch))
            {
                return 2;
            }

            host.Run();
        }

        return launch.Script is { Failed: true } ? ScriptRun.FailedExitCode : 0;
    }

    /// <summary>What the command line asks for; null, with the fault logged, when it asks wrongly.</summary>
    private static Launch? ReadLaunch(string[] args, string[] deepLinks)
    {
        var localGames = new LocalGameSettings();
        if (!TryTakeLocalGameOptions(ref args, localGames, out var optionError))
        {
            Log.Error("Program: " + optionError);
            return null;
        }

        // Measurement switches, taken wherever they stand: "--frame-stats FILE" records each frame's cost there (see
        // bench/README.md), and "--real-time" runs a script or smoke run on the machine clock, paced like a player's
        // run, instead of one exact frame per frame.
        var hasStats = TryTake(ref args, "--frame-stats", out var statsPath);
        if (hasStats && string.IsNullOrEmpty(statsPath))
        {
            Log.Error("Program: --frame-stats needs a file name");
            return null;
        }

        var realTime = TryTakeFlag(ref args, "--real-time");
        var firstScene = FrontEnd.MainMenuScene;

        // The offline account stand-in's guardian answers a minor's permission request as this switch says.
        GuardianAnswer? guardian = null;
        if (args.Length >= 2 && args[0] == "--guardian")
        {
            if (!AccountServiceSettings.TryParseGuardian(args[1], out var answer))
            {
                Log.Error($"Program: the guardian answers grant, refuse or chat, not \"{args[1]}\"");
                return null;
            }

            guardian = answer;
            args = args[2..];
        }

        if (args.Length >= 2 && args[0] == "--map-check")
        {
            if (!byte.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var mapId) || !ShipMapLoader.MapIds.Contains(mapId))
            {
                Log.Error($"Program: there is no map id \"{args[1]}\"; the map ids are {string.Join(", ", ShipMapLoader.MapIds)}.");
                return null;
            }

            firstScene = MapCheckScene.SceneName(mapId);
            args = args[2..];
        }
        else if (args.Length >= 2 && args[0] == "--scene")
        {
            firstScene = args[1];
            args = args[2..];
        }

        ScriptRun? script = null;
        if (args.Length == 2 && args[0] == "--script")
        {
            if (!ScriptRun.TryLoad(args[1], out script, out var scriptError))
            {
                Log.Error($"Program: {scriptError}");
                return null;
            }

            args = [];
        }

        if (!SmokeRun.TryParse(args, out var smoke, out var error))
        {
            Log.Error($"Program: {error}");
            return null;
        }

        return new Launch(deepLinks, localGames, hasStats ? statsPath : null, realTime, firstScene, guardian, script, smoke);
    }

    private static World CreateWorld(Launch launch, CommandLineDeepLinkReceiver linkReceiver)
    {
        var world = new World("Quorvane", launch.Scripted ? PlatformInfo.Temporary().ForDesktop() : PlatformInfo.Default());

        // Earlier builds asked the gateway to forward the game ports; the server choice removes the mappings once per
        // start, in the background and unwaited. A smoke run stays off the network.
        world.SetService(OnlineServerSettings.Defaults with { RemovePortMappingsAtStart = !launch.Scripted });
        world.SetService(launch.LocalGames);

        var accounts = AccountServiceSettings.Load(world.Platform.DataFolder);
        accounts.Guardian = launch.Guardian ?? accounts.Guardian;
        world.SetService(accounts);
        world.SetService<IDeepLinkReceiver>(linkReceiver);
        return world;
    }

    /// <summary>False, with the fault logged, when the frame statistics asked for cannot be written.</summary>
    private static bool TryRecordFrameStats(RaylibHost host, string? statsPath)
    {
        if (statsPath == null)
        {
            return true;
        }

        try
        {
            host.FrameStats = new FrameStatsRecorder(statsPath);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Program: cannot write the frame statistics to {statsPath}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Puts the game together and loads the first scene with the smoke run or script attached; false, logged, for an unknown scene.</summary>
    private static bool TryStartFirstScene(World world, RaylibHost host, Launch launch)
    {
        QuorvaneGame.Compose(world);
        CheckScenes.Register(world);
        var smoke = launch.Smoke;
        var firstScene = smoke?.SceneName ?? launch.FirstScene;
        if (!world.Scenes.IsRegistered(firstScene))
        {
            Log.Error($"Program: there is no scene \"{firstScene}\"");
            return false;
        }

        world.Scenes.LoadScene(firstScene);
        smoke?.Attach(world, host.Screen);
        if (launch.Script != null)
        {
            host.ScriptedInput = new InputScript();
            launch.Script.Attach(world, host.Screen, host.ScriptedInput);
        }

        if (smoke?.ScreenName is { } name)
        {
            ScreenPreview.OpenInFirstFrame(world, name, smoke.Clicks);
        }

        return true;
    }

    /// <summary>
    /// Takes the local-network options out of <paramref name="args"/>, wherever they stand, into
    /// <paramref name="settings"/>: "--advert-address ADDRESS" (where a hosted game's adverts go; copies of the app
    /// on one machine use 127.255.255.255, the loopback broadcast, which every copy listening there hears; 127.0.0.1 reaches
    /// only one of them), "--game-port PORT" (the local game server's port) and "--discovery-port PORT"
    /// (the advert port). False, with <paramref name="error"/>, when a value is missing or wrong.
    /// </summary>
    internal static bool TryTakeLocalGameOptions(ref string[] args, LocalGameSettings settings, out string error)
    {
        error = "";
        if (TryTake(ref args, "--advert-address", out var address))
        {
            if (address == null || !IPAddress.TryParse(address, out var parsed) || parsed.AddressFamily != AddressFamily.InterNetwork)
            {
                error = "--advert-address needs an IPv4 address";
                return false;
            }

            settings.AdvertAddress = parsed;
        }

        foreach (var (name, apply) in new (string, Action<int>)[] { ("--game-port", p => settings.GamePort = p), ("--discovery-port", p => settings.DiscoveryPort = p) })
        {
            if (!TryTake(ref args, name, out var text))
            {
                continue;
            }

            if (!ushort.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port == 0)
            {
                error = name + " needs a port from 1 to 65535";
                return false;
            }

            apply(port);
        }

        return true;
    }

    // Removes "NAME VALUE" from the arguments; true when NAME was there (VALUE is null when it was last).
    private static bool TryTake(ref string[] args, string name, out string? value)
    {
        value = null;
        var at = Array.IndexOf(args, name);
        if (at < 0)
        {
            return false;
        }

        value = at + 1 < args.Length ? args[at + 1] : null;
        args = [.. args[..at], .. args[Math.Min(at + 2, args.Length)..]];
        return true;
    }

    private static bool TryTakeFlag(ref string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        if (at < 0)
        {
            return false;
        }

        args = [.. args[..at], .. args[(at + 1)..]];
        return true;
    }

    /// <summary>The smoke run's plan: after so many frames, save the frame and quit.</summary>
    internal sealed class SmokeRun(int frames, string picture, string? screenName = null, string? sceneName = null, IReadOnlyList<Vector2>? clicks = null)
    {
        public string? ScreenName => screenName;

        /// <summary>Points in screen units from the camera's centre whose buttons the run clicks, one a frame once the screen has settled.</summary>
        public IReadOnlyList<Vector2> Clicks => clicks ?? [];

        /// <summary>The scene to start, or null for the usual first scene.</summary>
        public string? SceneName => sceneName;

        private const string Usage = "usage: Quorvane.App [--guardian grant|refuse|chat] [--map-check ID | --scene NAME] [--smoke-test FRAMES PICTURE.png [SCENE] [--screen NAME [--click X,Y]...] | --script FILE]";

        public static bool TryParse(string[] args, out SmokeRun? run, out string error)
        {
            run = null;
            error = "";
            if (args.Length == 0)
            {
                return true;
            }

            if (args.Length < 3 || args[0] != "--smoke-test"
                || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
            {
                error = Usage;
                return false;
            }

            var rest = args[3..];
            string? scene = null;
            if (rest.Length > 0 && !rest[0].StartsWith("--", StringComparison.Ordinal))
            {
                scene = rest[0];
                rest = rest[1..];
                if (!QuorvaneGame.CreateScenes().Concat(CheckScenes.Create()).Any(s => s.Name == scene))
                {
                    error = $"there is no scene named \"{scene}\"; {Usage}";
                    return false;
                }
            }

            string? screen = null;
            var clicks = new List<Vector2>();
            if (rest.Length >= 2 && rest[0] == "--screen")
            {
                screen = rest[1];
                rest = rest[2..];
                if (!MinigameRegistry.TryGet(screen, out _))
                {
                    error = $"there is no screen named \"{screen}\"";
                    return false;
                }

                while (rest.Length >= 2 && rest[0] == "--click")
                {
                    var parts = rest[1].Split(',');
                    if (parts.Length != 2
                        || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                        || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                        || !float.IsFinite(x) || !float.IsFinite(y))
                    {
                        error = $"\"{rest[1]}\" is no click point X,Y; {Usage}";
                        return false;
                    }

                    clicks.Add(new Vector2(x, y));
                    rest = rest[2..];
                }
            }

            if (rest.Length == 0)
            {
                run = new SmokeRun(frames, args[2], screen, scene, clicks);
                return true;
            }

            error = Usage;
            return false;
        }

        public void Attach(World world, IScreen screen)
        {
            var seen = 0;
            world.AddFrameHook(() =>
            {
                if (++seen == frames)
                {
                    screen.CaptureScreenshot(picture);
                    world.Quit();
                }
            });
        }
    }

    /// <summary>
    /// Offers <paramref name="links"/> to a running copy: 0 when it took them all (this start then leaves), 1 when it
    /// refused one, null when no copy runs and this start goes on as the one that opens them.
    /// </summary>
    private static int? HandOverLinks(string[] links)
    {
        var path = LinkChannel.SocketPath(out var reason);
        if (path == null)
        {
            Log.Info("Program: no running copy can be asked to open the link: " + reason);
            return null;
        }

        foreach (var link in links)
        {
            switch (LinkChannel.TrySend(path, link))
            {
                case LinkChannel.Handoff.NoneRunning:
                    return null;
                case LinkChannel.Handoff.Refused:
                    Log.Error("Program: the running copy of the game refused the link");
                    return 1;
            }
        }

        Log.Info("Program: the running copy of the game opens the link");
        return 0;
    }

    /// <summary>Takes the links later starts hand over and passes them to <paramref name="receiver"/> at the next frame.</summary>
    private static IDisposable? ListenForLinks(World world, CommandLineDeepLinkReceiver receiver)
    {
        var path = LinkChannel.SocketPath(out var reason);
        var listener = path == null ? null : LinkListener.TryStart(path, out reason);
        if (listener == null)
        {
            Log.Info("Program: links opened while this copy runs start another copy: " + reason);
            return null;
        }

        var hook = world.AddFrameHook(() => listener.Drain(receiver.Enqueue));
        return new Both(hook, listener);
    }

    private sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose()
        {
            first.Dispose();
            second.Dispose();
        }
    }

    private sealed record Launch(string[] DeepLinks, LocalGameSettings LocalGames, string? StatsPath, bool RealTime, string FirstScene,
        GuardianAnswer? Guardian, ScriptRun? Script, SmokeRun? Smoke)
    {
        public bool Scripted => Smoke != null || Script != null;
    }
}
