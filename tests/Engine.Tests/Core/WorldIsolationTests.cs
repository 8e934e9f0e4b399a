/*
 * Runs two headless hosts side by side to show that objects, frame counts and world-scoped statics
 * do not leak between them. The nested Singleton keeps its instance in a WorldLocal, so one static
 * field holds a separate value per world. Creation and lookups happen inside Enter scopes, because
 * the static calls resolve against the current world, while RunFrames is called outside them and
 * must supply the right world itself.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class WorldIsolationTests
{
    [Fact]
    public void TwoWorldsKeepSeparateSingletonsStaticsAndObjects()
    {
        using var first = new HeadlessHost("first");
        using var second = new HeadlessHost("second");
        using (first.Enter())
        {
            new GameObject("a").AddComponent<Singleton>();
        }

        using (second.Enter())
        {
            new GameObject("b").AddComponent<Singleton>();
            // This second instance finds the slot taken in Awake and removes its object, so the
            // later search in this world returns b alone.
            new GameObject("b2").AddComponent<Singleton>();
        }

        // The frame counts differ on purpose: shared time or update counters could not give 2 in
        // one world and 5 in the other.
        first.RunFrames(2);
        second.RunFrames(5);

        using (first.Enter())
        {
            Assert.Equal("a", Singleton.Instance.Value!.Name);
            Assert.Equal(2, Singleton.Instance.Value.Updates);
            Assert.Single(EngineObject.FindObjectsOfType<Singleton>());
            Assert.Equal(2, Time.FrameCount);
        }

        using (second.Enter())
        {
            Assert.Equal("b", Singleton.Instance.Value!.Name);
            Assert.Equal(5, Singleton.Instance.Value.Updates);
            Assert.Equal(["b"], EngineObject.FindObjectsOfType<Singleton>().Select(s => s.Name));
            Assert.Equal(5, Time.FrameCount);
        }
    }

    /// <summary>A scene singleton as the game writes one: the first instance wins, later ones remove themselves.</summary>
    private sealed class Singleton : Behaviour
    {
        public static readonly WorldLocal<Singleton?> Instance = new();

        public int Updates { get; private set; }

        protected override void Awake()
        {
            if (Instance.Value != null)
            {
                // Removes the whole object at once and returns, leaving the first instance in
                // place.
                DestroyImmediate(GameObject);
                return;
            }

            Instance.Value = this;
        }

        protected override void Update()
        {
            // The world stepping this behaviour must be the current one, or statics would cross over.
            Assert.Same(this, Instance.Value);
            Updates++;
        }

        protected override void OnDestroy()
        {
            // A rejected duplicate must not clear the slot when it is destroyed, since the slot
            // belongs to the instance that won.
            if (Instance.Value == this)
            {
                Instance.Value = null;
            }
        }
    }
}
