using Engine.Core;

namespace Quorvane.Services;

/// <summary>
/// Tells the interface when the screen's shape changes. The window's size is watched each frame once anyone
/// listens, so a resize of the window raises the event as a change in the settings would.
/// </summary>
public static class ResolutionManager
{
    private static readonly WorldLocal<Watcher> Watchers = new(static () => new Watcher(World.Current));

    /// <summary>Carries the new aspect ratio (width / height). Per world; handlers are removed by identity.</summary>
    public static event Action<float>? ResolutionChanged
    {
        add => Watchers.Value.Add(value);
        remove => Watchers.Value.Remove(value);
    }

    /// <summary>Raises the event in the current world with the given aspect ratio, as a new resolution is applied.</summary>
    public static void RaiseResolutionChanged(float aspect) => Watchers.Value.Raise(aspect);

    private sealed class Watcher(World world)
    {
        private Action<float>? _handlers;
        private bool _hooked;
        private int _width;
        private int _height;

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

        private void Poll()
        {
            if (world.ScreenWidth == _width && world.ScreenHeight == _height)
            {
                return;
            }

            _width = world.ScreenWidth;
            _height = world.ScreenHeight;
            if (_height > 0)
            {
                Raise(_width / (float)_height);
            }
        }
    }
}
