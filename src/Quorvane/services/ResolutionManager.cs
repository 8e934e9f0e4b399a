using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Services;

/// <summary>
/// The one way the game changes the screen's resolution, and the news of it: listeners hear the new aspect ratio
/// before the change. The window's size is also watched each frame once anyone listens, so a resize of the window
/// raises the event as a change in the settings would. Main thread only.
/// </summary>
public static class ResolutionManager
{
    private static readonly WorldLocal<Watcher> Watchers = new(static world => new Watcher(world));

    /// <summary>Carries the new aspect ratio (width / height). Per world; handlers are removed by identity.</summary>
    public static event Action<float>? ResolutionChanged
    {
        add => Watchers.Value.Add(value);
        remove => Watchers.Value.Remove(value);
    }

    /// <summary>Tells the listeners width / height, then sets the current world's screen (when it has one).</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        Watchers.Value.Announce(width, height);
        World.Current.GetService<IScreen>()?.SetResolution(width, height, fullscreen);
    }

    /// <summary>From full screen to a 711 x 400 window; from a window to full screen at the first of the tallest modes.</summary>
    public static void ToggleFullscreen()
    {
        if (World.Current.GetService<IScreen>() is not { } screen)
        {
            return;
        }

        var (width, height, fullScreen) = FullScreenToggle.Target(screen);
        SetResolution(width, height, fullScreen);
    }

    /// <summary>Raises the event in the current world with the given aspect ratio, as a new resolution is applied.</summary>
    public static void RaiseResolutionChanged(float aspect) => Watchers.Value.Raise(aspect);

    private sealed class Watcher(World world)
    {
        private Action<float>? _handlers;
        private bool _hooked;
        private int _width;
        private int _height;
        private (int Width, int Height)? _announced;

        public void Add(Action<float>? handler)
        {
            if (!_hooked)
            {
                _hooked = true;
                _width = world.ScreenWidth;
                _height = world.ScreenHeight;
                world.AddFrameHook(Poll);
            }

            _handlers += handler;
        }

        public void Remove(Action<float>? handler) => _handlers -= handler;

        public void Raise(float aspect) => _handlers?.Invoke(aspect);

        // The window's own poll must not announce the same change a second time once it lands.
        public void Announce(int width, int height)
        {
            _announced = (width, height);
            if (height > 0)
            {
                Raise(width / (float)height);
            }
        }

        private void Poll()
        {
            if (world.ScreenWidth == _width && world.ScreenHeight == _height)
            {
                return;
            }

            _width = world.ScreenWidth;
            _height = world.ScreenHeight;
            if (_announced == (_width, _height))
            {
                _announced = null;
                return;
            }

            if (_height > 0)
            {
                Raise(_width / (float)_height);
            }
        }
    }
}
