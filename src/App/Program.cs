using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Raylib;
using Quorvane.Frontend.MainMenu;
using Quorvane.Game.Minigames;

namespace Quorvane.App;

/// <summary>
/// Opens the window, puts the game together through <see cref="QuorvaneGame"/> and starts the first scene
/// ("--scene NAME" starts another, such as the "Panels" check scene). "--smoke-test FRAMES PICTURE" runs that many
/// frames, saves the last one as a PNG and exits (the window smoke tests use it); data then goes to a temporary
/// folder. "--screen NAME" after it opens that registered screen over the scene in the first frame; "--scene NAME"
/// after it starts that scene instead of the first.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        using var sink = Log.AddSink(new ConsoleLogSink());
        if (!SmokeRun.TryParse(args, out var smoke, out var error))
        {
            Log.Error($"Program: {error}");
            return 2;
        }

        var world = new World("Quorvane", smoke == null ? PlatformInfo.Default() : PlatformInfo.Temporary());
        RaylibHost host;
        try
        {
            // The smoke run steps time by exactly one frame per frame, so its pictures do not depend on how fast the machine draws.
            host = smoke == null ? new RaylibHost(world) : new RaylibHost(world, clock: new SteppedClock());
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"Program: {ex.Message}");
            return 1;
        }

        using (host)
        {
            using var current = world.MakeCurrent();
            QuorvaneGame.Compose(world);
            PanelsScene.Register(world);
            var first = smoke?.Scene ?? SceneArgument(args) ?? TitleScene.SceneName;
            if (!world.Scenes.IsRegistered(first))
            {
                Log.Error($"Program: no scene \"{first}\"");
                return 2;
            }

            world.Scenes.LoadScene(first);
            smoke?.Attach(world, host.Screen);
            if (smoke?.ScreenName is { } name)
            {
                ScreenPreview.OpenInFirstFrame(world, name);
            }

            host.Run();
        }

        return 0;
    }

    private static string? SceneArgument(string[] args) => args.Length == 2 && args[0] == "--scene" ? args[1] : null;

    /// <summary>The smoke run's plan: after so many frames, save the frame and quit.</summary>
    internal sealed class SmokeRun(int frames, string picture, string? screenName = null, string? scene = null)
    {
        public string? ScreenName => screenName;

        public string? Scene => scene;

        public static bool TryParse(string[] args, out SmokeRun? run, out string error)
        {
            run = null;
            error = "";
            if (args.Length == 0 || SceneArgument(args) != null)
            {
                return true;
            }

            if ((args.Length == 3 || (args.Length == 5 && args[3] is "--screen" or "--scene")) && args[0] == "--smoke-test"
                && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1)
            {
                var screen = args.Length == 5 && args[3] == "--screen" ? args[4] : null;
                if (screen != null && !MinigameRegistry.TryGet(screen, out _))
                {
                    error = $"there is no screen named \"{screen}\"";
                    return false;
                }

                run = new SmokeRun(frames, args[2], screen, args.Length == 5 && args[3] == "--scene" ? args[4] : null);
                return true;
            }

            error = "usage: Quorvane.App [--scene NAME | --smoke-test FRAMES PICTURE.png [--screen NAME | --scene NAME]]";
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
}
