using System.Globalization;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Raylib;
using Quorvane.Frontend.MainMenu;
using Quorvane.Ui.Effects;

namespace Quorvane.App;

/// <summary>
/// Opens the window, puts the game together through <see cref="QuorvaneGame"/> and starts the first scene.
/// "--smoke-test FRAMES PICTURE [SCENE]" starts SCENE (the title when none is given), runs that many frames, saves the
/// last one as a PNG and exits (the window smoke tests use it); data then goes to a temporary folder.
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
            host = new RaylibHost(world);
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
            world.Scenes.LoadScene(smoke?.Scene ?? TitleScene.SceneName);
            smoke?.Attach(world, host.Screen);
            host.Run();
        }

        return 0;
    }

    /// <summary>The smoke run's plan: after so many frames, save the frame and quit.</summary>
    internal sealed class SmokeRun(int frames, string picture, string? scene)
    {
        private static readonly string[] Scenes = [TitleScene.SceneName, VisionCheckScene.SceneName];

        /// <summary>The scene to start, or null for the title.</summary>
        public string? Scene => scene;

        public static bool TryParse(string[] args, out SmokeRun? run, out string error)
        {
            run = null;
            error = "";
            if (args.Length == 0)
            {
                return true;
            }

            if (args.Length is 3 or 4 && args[0] == "--smoke-test"
                && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
                && (args.Length == 3 || Scenes.Contains(args[3], StringComparer.Ordinal)))
            {
                run = new SmokeRun(frames, args[2], args.Length == 4 ? args[3] : null);
                return true;
            }

            error = "usage: Quorvane.App [--smoke-test FRAMES PICTURE.png [" + string.Join("|", Scenes) + "]]";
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
