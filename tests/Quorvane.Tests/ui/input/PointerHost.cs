using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;

namespace Quorvane.Tests.Ui.Input;

/// <summary>A headless world with a main camera at the origin (120 pixels per world unit) and its log lines.</summary>
internal sealed class PointerHost : IDisposable
{
    private readonly WorldLogLines _log;

    public PointerHost()
    {
        Host = new HeadlessHost("pointer");
        _log = new WorldLogLines(Host.World);
        In(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
        });
    }

    public HeadlessHost Host { get; }

    public IReadOnlyList<(Engine.Diagnostics.LogLevel Level, string Message)> Lines => _log.Lines;

    /// <summary>The pixel a world point shows at.</summary>
    public Vector2 Pixel(float x, float y) => In(() => Camera.Main!.WorldToScreenPoint(new Vector2(x, y)));

    public T In<T>(Func<T> action)
    {
        using (Host.Enter())
        {
            return action();
        }
    }

    public void In(Action action)
    {
        using (Host.Enter())
        {
            action();
        }
    }

    public void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
    }
}
