/*
 * Puts a headless world in place for a UI test and keeps it current until the fixture is disposed.
 * The constructor begins log capture, creates the host, enters its world and then makes the
 * camera, because a new GameObject names no world of its own. Make adds test objects to that same
 * world, and Dispose undoes the constructor's steps in reverse order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;

namespace Quorvane.Tests.Ui;

/// <summary>A headless world with a 16:9 window and a main camera of half-height 3 at the origin.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly World.Scope _scope;

    public UiFixture(string name = "ui")
    {
        Log = new LogCapture();
        Host = new HeadlessHost(name);
        _scope = Host.Enter();
        Camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Camera.OrthographicSize = 3f;
        Camera.Transform.Position = new Vector3(0f, 0f, -10f);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LogCapture Log { get; }

    public Camera Camera { get; }

    /// <summary>Adds a component whose editor fields are set before it wakes.</summary>
    public T Make<T>(Action<T>? setUp = null, string name = "Object", Transform? parent = null)
        where T : Component, new()
    {
        // Stays open until setUp has run; a component added outside such a scope could wake with
        // its fields still at their defaults.
        using (World.BeginBuild())
        {
            var gameObject = new GameObject(name);
            if (parent != null)
            {
                gameObject.Transform.SetParent(parent, worldPositionStays: false);
            }

            var component = gameObject.AddComponent<T>();
            setUp?.Invoke(component);
            return component;
        }
    }

    public void Dispose()
    {
        _scope.Dispose();
        Host.Dispose();
        Log.Dispose();
    }
}
