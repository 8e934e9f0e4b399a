using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Pellux;
using VornNet;

namespace Quorvane.Testing.Net;

/// <summary>
/// One headless game client for network tests: a host with its own world, a <see cref="RecordingNetClient"/> that
/// survives scene loads, an empty "OnlineGame" scene and the spawn templates of <see cref="TestNetObject"/>
/// (spawn id 0 built at once, spawn id 1 built asynchronously, spawn id 2 a root with a networked child).
/// Frames are stepped only by the test, so frame time never runs ahead of what the network has delivered.
/// </summary>
public sealed class NetClientHost : IDisposable
{
    public NetClientHost(string name = "client")
    {
        Host = new HeadlessHost(name);
        using (Host.Enter())
        {
            World.Scenes.Register(VornNetClient.OnlineSceneName, static () => { });
            World.Scenes.Register("MainMenu", static () => { });
            var holder = new GameObject(World, "NetClient");
            Client = holder.AddComponent<RecordingNetClient>();
            Client.NonAddressableSpawnableObjects.Add(new Template("Plain", () => Build(0), id: 0));
            Client.SpawnableObjects.Add(new Template("Plain", () => Build(0), id: 0));
            Client.SpawnableObjects.Add(new Template("Loaded", () => Build(1)));
            Client.SpawnableObjects.Add(new Template("WithChild", BuildWithChild));
            Client.NonAddressableSpawnableObjects.Add(new Template("WithChild", BuildWithChild, id: 2));
        }

        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingNetClient Client { get; }

    public int MainThread { get; } = Environment.CurrentManagedThreadId;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Waits (bounded, real time) for <paramref name="condition"/>, then steps one frame.</summary>
    public void StepAfter(Func<bool> condition, string what)
    {
        Poll.Until(condition, what);
        Host.Step();
    }

    /// <summary>Waits for the client to have queued work (a reply arrived), then steps one frame to run it.</summary>
    public void StepAfterArrival(string what) => StepAfter(() => Client.QueuedActions > 0, what);

    public void LoadScene(string name)
    {
        World.Scenes.LoadScene(name);
        Host.Step();
    }

    /// <summary>Connects to <paramref name="server"/> in <paramref name="mode"/> and steps until the connect routine has its answer.</summary>
    public void Connect(FakeMatchmaker server, MatchMakerModes mode, int gameId = 32)
    {
        using (Host.Enter())
        {
            Client.SetEndpoint("127.0.0.1", server.Port);
            Client.GameId = gameId;
            Client.Connect(mode);
        }

        // The connect routine opens the connection in its second step.
        Host.Step();
        StepAfter(() => Client.ConnectionState == ConnectionState.Connected, "the game connection was acknowledged");
    }

    /// <summary>Hosts a game on <paramref name="server"/> and joins it as its host.</summary>
    public void HostGame(FakeMatchmaker server)
    {
        var before = Answers();
        Connect(server, MatchMakerModes.HostAndClient);
        StepUntilAnswered(before, "the HostGame and JoinedGame replies arrived");
    }

    /// <summary>Joins the game <paramref name="gameId"/> on <paramref name="server"/>.</summary>
    public void JoinGame(FakeMatchmaker server, int gameId)
    {
        var before = Answers();
        Connect(server, MatchMakerModes.Client, gameId);
        StepUntilAnswered(before, "the JoinedGame reply arrived");
    }

    /// <summary>Makes an object in this client's world, outside any template.</summary>
    public TestNetObject MakeObject(uint spawnId = 0)
    {
        using (Host.Enter())
        {
            var obj = new GameObject(World, "Made").AddComponent<TestNetObject>();
            obj.SpawnId = spawnId;
            return obj;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
    }

    // A join ends in one of these two, once its reply's work has run on the main thread.
    private int Answers() => Client.Count("OnGameJoined(") + Client.Count("OnDisconnected");

    /// <summary>
    /// Steps a frame each time replies have queued work, until the join has its answer. Counting arrivals instead
    /// would race: two replies that land together are handled in one frame, and a wait for the second then never ends.
    /// </summary>
    private void StepUntilAnswered(int before, string what)
    {
        // A join takes at most two replies (the hosted game, then the join); the rest is slack for stray messages.
        for (var steps = 0; Answers() == before; steps++)
        {
            if (steps == 20)
            {
                Xunit.Assert.Fail($"no answer after {steps} frames of replies: {what}");
            }

            Poll.Until(() => Client.QueuedActions > 0, what);
            Host.Step();
        }
    }

    private static GameObject Build(uint spawnId)
    {
        var gameObject = new GameObject("Spawned" + spawnId);
        gameObject.AddComponent<TestNetObject>().SpawnId = spawnId;
        return gameObject;
    }

    private static GameObject BuildWithChild()
    {
        var root = Build(2);
        var child = new GameObject("Child");
        child.AddComponent<TestNetObject>().SpawnId = 2;
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        return root;
    }
}
