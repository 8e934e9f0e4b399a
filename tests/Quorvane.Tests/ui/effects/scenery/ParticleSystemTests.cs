/*
 * Drives seeded particle systems and checks when they emit, how long particles live and what the
 * mesh shows. Most tests build a system with Make, call Play and then call Simulate with a fixed
 * step, so the timing depends on the step count alone. One test lets the runner's frames do the
 * stepping instead. Play fires the burst at once, and emission ends with the duration or with
 * Stop. The system still counts as playing until its last particle has died. The final test covers
 * the component that hands a sprite to the renderer as its texture.
 */
using System.Numerics;
using Engine.Drawing;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

public sealed class ParticleSystemTests
{
    private const float Step = 1f / 30f;

    /// <summary>
    /// Speed, heading and lifetime are drawn at random, so forty seeds give a value outside its
    /// range more chances to show.
    /// </summary>
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(0, 40)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void APlayFiresItsBurstThenItsRateForItsDurationInsideItsCone(int seed)
    {
        using var runner = new RoutineRunner();
        var system = In(runner, () => Make(runner, seed, s =>
        {
            s.Burst = 5;
            s.Rate = 20f;
            s.Duration = 1f;
            // Lives of at least 10 s outlast the 1.5 s simulated here, so the live count equals
            // the number emitted.
            s.Lifetime = new FloatRange(10f, 12f);
            s.Direction = new Vector2(1f, 1f);
            s.Spread = 30f;
            s.Speed = new FloatRange(1f, 2f);
        }));

        system.Play();
        Assert.Equal(5, system.LiveCount);
        for (var t = 0; t < 45; t++)
        {
            system.Simulate(Step);
            // Thirty steps of 1/30 s fill the duration of one second, so emission is already over
            // when the step at t = 29 returns.
            Assert.Equal(t < 29, system.IsEmitting);
        }

        // A rate of 20 for one second adds 20 to the burst of 5, and the steps after the duration
        // add none.
        Assert.Equal(5 + 20, system.LiveCount);
        Assert.True(system.IsPlaying);
        var along = Vector2.Normalize(new Vector2(1f, 1f));
        foreach (var p in system.Particles.Where(p => p.Alive))
        {
            var speed = p.Velocity.Length();
            Assert.InRange(speed, 1f - 1e-4f, 2f + 1e-4f);
            // Rounding can push the dot product slightly past 1, where Acos would return NaN,
            // hence the clamp.
            var off = MathF.Acos(Math.Clamp(Vector2.Dot(p.Velocity / speed, along), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(off <= 30.01f, $"a particle left {off} degrees off its heading");
            Assert.InRange(p.Lifetime, 10f, 12f);
        }

        // A quad of two triangles for each live particle, and nothing for the free slots.
        Assert.Equal(25 * 2, Triangles(system.Renderer!).Count(t => t.A != t.B));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void ParticlesDieAtTheEndOfTheirLivesAndAStopLetsTheLastOnesRunOut(int seed)
    {
        using var runner = new RoutineRunner();
        var system = In(runner, () => Make(runner, seed, s =>
        {
            s.Rate = 30f;
            s.Lifetime = new FloatRange(0.3f, 0.6f);
            s.MaxParticles = 200;
        }));

        system.Play();
        for (var t = 0; t < 60; t++)
        {
            system.Simulate(Step);
            Assert.All(system.Particles.Where(p => p.Alive), p => Assert.True(p.Age < p.Lifetime));

            // Never more alive than a longest life's worth of emission.
            Assert.InRange(system.LiveCount, 1, (int)(30f * (0.6f + Step)) + 1);
        }

        Assert.True(system.IsEmitting);
        system.Stop();
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        var live = system.LiveCount;
        system.Simulate(Step);
        Assert.True(system.LiveCount <= live, "a stopped system emitted");

        // These steps and the one above make 20 / 30 = 0.67 s, just over the longest life of 0.6
        // s.
        for (var t = 0; t < 19; t++)
        {
            system.Simulate(Step);
        }

        Assert.Equal(0, system.LiveCount);
        Assert.False(system.IsPlaying);
        Assert.DoesNotContain(Triangles(system.Renderer!), t => t.A != t.B);
    }

    [Fact]
    public void ParticlesDueWhileEverySlotIsTakenAreNotEmitted()
    {
        using var runner = new RoutineRunner();
        var system = In(runner, () => Make(runner, 1, s =>
        {
            s.MaxParticles = 4;
            s.Burst = 10;
            s.Rate = 100f;
            s.Lifetime = new FloatRange(5f, 5f);
        }));

        system.Play();
        system.Simulate(Step);
        // The burst of 10 fills the four slots. Lives of 5 s keep them taken, so the particles due
        // during the step find no room either.
        Assert.Equal(4, system.LiveCount);
        Assert.Equal(4 * 4, system.Renderer!.Vertices.Length);
    }

    [Fact]
    public void TheFramesRunAPlayingSystemAndLeaveAStoppedOneAlone()
    {
        using var runner = new RoutineRunner(frameDelta: Step);
        var system = In(runner, () => Make(runner, 3, s =>
        {
            s.Burst = 3;
            s.Rate = 0f;
            s.Duration = 0.1f;
            s.Lifetime = new FloatRange(0.5f, 0.5f);
        }));
        runner.Step();
        Assert.False(system.IsPlaying);

        In(runner, () =>
        {
            system.Play();
            return 0;
        });
        // The positions are copied out before the frames run, because a lazy query would read the
        // moved ones.
        var born = system.Particles.Where(p => p.Alive).Select(p => p.Position).ToList();
        runner.Step(3);
        Assert.Equal(3, system.LiveCount);
        Assert.NotEqual(born, system.Particles.Where(p => p.Alive).Select(p => p.Position));
        // With the three frames above this is 23 / 30 = 0.77 s, past both the duration of 0.1 s
        // and the life of 0.5 s.
        runner.Step(20);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void TheSpriteBecomesTheTextureOfAParticleSystemsRendererOnly()
    {
        using var runner = new RoutineRunner();
        var (withSystem, without) = In(runner, () =>
        {
            var holder = new Engine.Core.GameObject("particles");
            // This colour is set before the sprite arrives and must survive, which shows that the
            // texture joins the existing properties and does not replace them.
            holder.AddComponent<MeshRenderer>().Properties.SetColor("_Color", Color.Red);
            holder.AddComponent<ParticleSystem>();
            holder.AddComponent<SpriteParticleSystem>().Sprite = ParticleSprites.Mist;
            var plain = new Engine.Core.GameObject("plain");
            plain.AddComponent<MeshRenderer>();
            // There is no ParticleSystem on this object, so its renderer must stay untouched and
            // Ren must stay null.
            plain.AddComponent<SpriteParticleSystem>().Sprite = ParticleSprites.Mist;
            return (holder, plain);
        });
        runner.Step();

        var renderer = withSystem.GetComponent<MeshRenderer>()!;
        Assert.Same(ParticleSprites.Mist, renderer.Properties.GetPixelTexture(SpriteParticleSystem.TextureProperty));
        Assert.Equal(Color.Red, renderer.Properties.GetColor("_Color"));
        Assert.Same(renderer, withSystem.GetComponent<SpriteParticleSystem>()!.Ren);
        Assert.Null(without.GetComponent<MeshRenderer>()!.Properties.GetPixelTexture(SpriteParticleSystem.TextureProperty));
        Assert.Null(without.GetComponent<SpriteParticleSystem>()!.Ren);
    }

    /// <summary>
    /// Seeds the system before the caller's settings are applied and returns it without playing it.
    /// It adds a component to the runner's node, so callers run it through In.
    /// </summary>
    private static ParticleSystem Make(RoutineRunner runner, int seed, Action<ParticleSystem> set)
    {
        var system = runner.Node.AddComponent<ParticleSystem>();
        system.Random = new Random(seed);
        set(system);
        return system;
    }

    /// <summary>
    /// Groups the flat index list in threes. A free slot's triangles repeat a vertex, so callers
    /// count the drawn ones by A differing from B.
    /// </summary>
    private static IEnumerable<(int A, int B, int C)> Triangles(MeshRenderer mesh) =>
        mesh.Triangles.Chunk(3).Select(t => (t[0], t[1], t[2]));

    private static T In<T>(RoutineRunner runner, Func<T> action)
    {
        using (runner.Host.Enter())
        {
            return action();
        }
    }
}
