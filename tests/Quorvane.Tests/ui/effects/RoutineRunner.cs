using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Quorvane.Core.Util;

namespace Quorvane.Tests.Ui.Effects;

/// <summary>A headless world with one object whose behaviour runs the routines under test, stepped at a chosen frame time.</summary>
internal sealed class RoutineRunner : IDisposable
{
    public RoutineRunner(double frameDelta = 0.1, int seed = 7)
    {
        Host = new HeadlessHost("effects", frameDelta: frameDelta);
        using (Host.Enter())
        {
            UniformRandom.Seed(seed);
            Node = new GameObject("Node");
            Owner = Node.AddComponent<RoutineOwner>();
        }
    }

    public HeadlessHost Host { get; }

    public GameObject Node { get; }

    public RoutineOwner Owner { get; }

    public Transform Transform => Node.Transform;

    public Coroutine Start(IEnumerator routine)
    {
        using (Host.Enter())
        {
            return Owner.StartCoroutine(routine);
        }
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Steps until <paramref name="routine"/> ends; returns the frames it took.</summary>
    public int RunToEnd(Coroutine routine, int limit = 1000)
    {
        var frames = 0;
        while (!routine.IsDone)
        {
            Assert.True(frames < limit, $"the routine did not end within {limit} frames");
            Step();
            frames++;
        }

        return frames;
    }

    public void Dispose() => Host.Dispose();

    internal sealed class RoutineOwner : Behaviour
    {
    }
}
