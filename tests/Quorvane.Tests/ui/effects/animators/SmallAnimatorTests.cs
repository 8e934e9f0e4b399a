/*
 * Covers the small decorative behaviours: spinning, blinking, hovering, dripping, gauges, waves
 * and seasonal objects. Each test creates a RoutineRunner with its own frame time, builds
 * components through Add, changes them through In and moves time on with Step. Add and In enter
 * the runner's world for the length of one call, because objects and routines belong to the
 * current world. Expected values follow from steps times frame time, so changing a runner's frame
 * delta means working out the counts again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Drawing.Animation;
using Engine.Physics;
using Quorvane.Core.Util;
using Quorvane.Ui.Effects.Animators;

namespace Quorvane.Tests.Ui.Effects.Animators;

public sealed class SmallAnimatorTests
{
    [Fact]
    public void SpinAnimatorFollowsItsStateTable()
    {
        using var runner = new RoutineRunner(0.05);
        var (spin, glyph) = Add(runner, r =>
        {
            var glyph = new GameObject("Glyph");
            r.Node.AddComponent<SpriteRenderer>();
            var spin = r.Node.AddComponent<SpinAnimator>();
            spin.InputGlyph = glyph;
            return (spin, glyph);
        });

        // The animator starts out visible, so Appear has nothing to do and must not start a
        // routine.
        In(runner, spin.Appear);
        Assert.Equal(SpinAnimator.States.Visible, spin.CurState);
        Assert.Equal(0, runner.Host.World.RunningRoutineCount);

        In(runner, spin.Disappear);
        // The second call arrives while the first is still running and must not add a second
        // routine.
        In(runner, spin.Disappear);
        Assert.Equal(1, runner.Host.World.RunningRoutineCount);
        // Four steps of 0.05 s give the disappearance 0.2 s to finish, after which both the node
        // and its glyph are inactive.
        runner.Step(4);
        Assert.False(runner.Node.ActiveSelf);
        Assert.False(glyph.ActiveSelf);
        Assert.Equal(SpinAnimator.States.Invisible, spin.CurState);

        In(runner, spin.Appear);
        // Activation happens in the call itself, before any step; only the growth back to full
        // scale takes time.
        Assert.True(runner.Node.ActiveSelf);
        Assert.True(glyph.ActiveSelf);
        runner.Step(4);
        Assert.Equal(Vector3.One, runner.Transform.LocalScale);

        In(runner, spin.StartPulse);
        // Play takes over from the pulse started just before it: the glyph is hidden at once, and
        // the count below shows a single routine left.
        In(runner, spin.Play);
        Assert.False(glyph.ActiveSelf);
        runner.Step(2);
        Assert.Equal(SpinAnimator.States.Spinning, spin.CurState);
        Assert.Equal(6f, runner.Transform.LocalRotation, 4);
        Assert.Equal(1, runner.Host.World.RunningRoutineCount);

        In(runner, spin.StartPulse);
        runner.Step(2);
        Assert.Equal(SpinAnimator.States.Pulsing, spin.CurState);
        // The angle is still 6 after two more steps, so the spin has stopped turning the object
        // although it was not reset. The count is 2 while the pulse runs.
        Assert.Equal(6f, runner.Transform.LocalRotation, 4);
        Assert.Equal(2, runner.Host.World.RunningRoutineCount);
    }

    [Fact]
    public void AlphaBlinkShowsItsHighAlphaForTheFirstHalfOfEverySecond()
    {
        using var runner = new RoutineRunner(0.1);
        var sprite = Add(runner, r =>
        {
            var s = r.Node.AddComponent<SpriteRenderer>();
            r.Node.AddComponent<AlphaBlink>();
            return s;
        });

        var alphas = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            runner.Step();
            // Rounding removes float noise so that the list can be compared exactly below.
            alphas.Add(MathF.Round(sprite.Color.A, 4));
        }

        // The game clock after frame n is n × 0.1 s: 0.1 to 0.4 is on, 0.5 to 0.9 off, 1.0 on again.
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.5f], alphas.Take(10));
    }

    [Fact]
    public void AlphaPulseSetColorAppliesAtOnce()
    {
        using var runner = new RoutineRunner(0.1);
        var (sprite, pulse) = Add(runner, r => (r.Node.AddComponent<SpriteRenderer>(), r.Node.AddComponent<AlphaPulse>()));

        In(runner, () => pulse.SetColor(Color.Red));

        Assert.Equal(1f, sprite.Color.R);
        Assert.Equal(0f, sprite.Color.G);
        // No step has run, so SetColor itself must write the colour. The alpha still comes from
        // the pulse's range and not from the colour passed in.
        Assert.InRange(sprite.Color.A, 0.2f, 0.5f);
    }

    [Fact]
    public void HoverRestsAtTheTopOfItsRangeHalfTheTime()
    {
        using var runner = new RoutineRunner(0.05);
        Add(runner, r => r.Node.AddComponent<HoverAnimBehaviour>());

        var ys = new List<float>();
        // 400 steps of 0.05 s cover 20 s, long enough for the share of time at the top to settle
        // near half, 200 frames give or take 20.
        for (var i = 0; i < 400; i++)
        {
            runner.Step();
            ys.Add(runner.Transform.LocalPosition.Y);
        }

        // Exact equality works only because the height is held at 0.1 while resting; a curve that
        // merely came close would not be counted.
        var atTop = ys.Count(y => y == 0.1f);
        Assert.InRange(atTop, 180, 220);
        Assert.All(ys, y => Assert.InRange(y, 0f, 0.1f));
    }

    [Fact]
    public void AMeshAnimatorWithoutARateNeverChangesAndWithOneFlipsThroughItsFrames()
    {
        using var runner = new RoutineRunner(0.1);
        var frames = Enumerable.Range(0, 3).Select(i => new MeshFrame([new Vector3(i, 0f, 0f)], [])).ToList();
        var (mesh, animator) = Add(runner, r =>
        {
            var m = r.Node.AddComponent<MeshRenderer>();
            var a = r.Node.AddComponent<MeshAnimator>();
            a.Frames.AddRange(frames);
            return (m, a);
        });

        runner.Step(50);
        Assert.Equal(0, animator.FrameId);
        // Without a rate not even frame 0 is applied, so the mesh stays empty after 5 s although
        // FrameId reads 0.
        Assert.Empty(mesh.Vertices);

        In(runner, () => animator.FrameRate = 5f);
        runner.Step(3);
        Assert.Equal(1, animator.FrameId);
        // The mesh takes the frame's own vertex collection by reference, so a change to one shows
        // in the other.
        Assert.Same(frames[1].Vertices, mesh.Vertices);
        runner.Step(6);
        // The index wraps after the last of the three frames, which is how it returns from 1 to 0.
        Assert.Equal(0, animator.FrameId);
    }

    [Fact]
    public void TheTowerPulseRunsOutwardInThreeSteps()
    {
        using var runner = new RoutineRunner(0.1);
        var sprites = Add(runner, r =>
        {
            var parts = Enumerable.Range(0, 5).Select(i => new GameObject("Ring" + i).AddComponent<SpriteRenderer>()).ToArray();
            var tower = r.Node.AddComponent<TowerBehaviour>();
            (tower.Circle, tower.Middle1, tower.Middle2, tower.Outer1, tower.Outer2) = (parts[0], parts[1], parts[2], parts[3], parts[4]);
            tower.FrameTime = 0.25f;
            return parts;
        });

        // Gives one digit per sprite in the order circle, middle pair, outer pair, with 1 for pure
        // white.
        string Lit() => string.Concat(sprites.Select(s => s.Color == Color.White ? '1' : '0'));

        // With 0.25 s per stage, the checks fall at 0.1 s, 0.3 s and 0.6 s, one inside each of the
        // three stages and away from their borders.
        runner.Step();
        Assert.Equal("10000", Lit());
        runner.Step(2);
        Assert.Equal("01100", Lit());
        runner.Step(3);
        Assert.Equal("00011", Lit());
    }

    [Fact]
    public void TheFlatWaveMovesItsHeightsTowardTheStartEveryTick()
    {
        using var runner = new RoutineRunner(0.1, seed: 11);
        var wave = Add(runner, r =>
        {
            var w = r.Node.AddComponent<FlatWaveBehaviour>();
            w.NumPoints = 12;
            // Longer than one 0.1 s step and shorter than two, so the first step only builds the
            // wave and the second brings the tick.
            w.TickRate = 0.15f;
            return w;
        });
        runner.Step();
        var before = wave.Points.Select(p => p.Y).ToArray();
        var xs = wave.Points.Select(p => p.X).ToArray();
        var mesh = runner.Node.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshTopology.LineStrip, mesh.Topology);
        Assert.Equal(Enumerable.Range(0, 12), mesh.Triangles);

        runner.Step();

        // One tick moves the heights three places towards the start: the old heights 3 to 11
        // become 0 to 8. The x positions stay put, and the last three heights are left unchecked.
        Assert.Equal(before.Skip(3), wave.Points.Take(9).Select(p => p.Y));
        Assert.Equal(xs, wave.Points.Select(p => p.X));
        Assert.Equal(-1f, xs[0]);
    }

    /// <summary>
    /// The window includes its first moment and ends at midnight as the last day begins, so one
    /// second later is already outside. A window that runs over the new year matches on neither
    /// side of it, and impossible dates such as 30 February or month 13 hide the object without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 12, 24, "2026-12-24T00:00:00", true)]
    [InlineData(12, 1, 12, 24, "2026-12-24T00:00:01", false)]
    [InlineData(12, 1, 12, 24, "2026-12-01T00:00:00", true)]
    [InlineData(12, 1, 12, 24, "2026-11-30T23:59:59", false)]
    [InlineData(12, 20, 1, 5, "2026-12-25T12:00:00", false)]
    [InlineData(12, 20, 1, 5, "2027-01-02T12:00:00", false)]
    [InlineData(2, 1, 2, 30, "2026-02-10T12:00:00", false)]
    [InlineData(13, 1, 12, 31, "2026-06-10T12:00:00", false)]
    public void DateHideKeepsItsObjectOnlyWithinTheWindow(int monthStart, int dayStart, int monthEnd, int dayEnd, string utc, bool shown)
    {
        using var runner = new RoutineRunner();
        var node = Add(runner, _ =>
        {
            Constants.Calendar.Value = new FixedClock(DateTimeOffset.Parse(utc + "Z", System.Globalization.CultureInfo.InvariantCulture));
            // The dates are assigned after AddComponent and no step follows. The build scope holds
            // the object's start back until they are set, so the decision uses them.
            using (runner.Host.World.BeginBuild())
            {
                var seasonal = new GameObject("Seasonal");
                var hide = seasonal.AddComponent<DateHide>();
                (hide.MonthStart, hide.DayStart, hide.MonthEnd, hide.DayEnd) = (monthStart, dayStart, monthEnd, dayEnd);
                return seasonal;
            }
        });

        Assert.Equal(shown, node.ActiveSelf);
    }

    [Fact]
    public void ADripWhoseIgnoreAreasCoverItsSpawnAreaIsSkippedInsteadOfHoldingTheFrame()
    {
        using var runner = new RoutineRunner(0.1);
        var drip = Add(runner, r =>
        {
            var cover = new GameObject("Cover").AddComponent<BoxCollider2D>();
            // Blankets the spawn area, so no position can be accepted and the search has to give
            // up after a limited number of tries.
            cover.Size = new Vector2(10f, 10f);
            var d = r.Node.AddComponent<DripBehaviour>();
            d.FirstWait = new FloatRange(0f, 0f);
            d.Frequency = new FloatRange(0.1f, 0.1f);
            d.IgnoreAreas.Add(cover);
            return d;
        });

        runner.Step(10);

        // A drip is due about every 0.1 s, so ten steps allow up to ten skips. The lower bound
        // shows that the routine keeps going after a skip.
        Assert.InRange(drip.SkippedDrips, 3, 10);
    }

    [Fact]
    public void ADripFallsOutsideItsIgnoreAreasWithItsDepthFromItsHeight()
    {
        using var runner = new RoutineRunner(0.1, seed: 5);
        var clip = new SpriteAnimationClip("drip", length: 0.3f);
        var drip = Add(runner, r =>
        {
            var cover = new GameObject("Cover").AddComponent<BoxCollider2D>();
            cover.Size = new Vector2(2f, 1f);
            // The cover spans x from -1 to 1 and y from 0 to 1, which leaves only the lower part
            // of the spawn area, at y of 0 or below.
            cover.Transform.Position = new Vector3(0f, 0.5f, 0f);
            var anim = r.Node.AddComponent<SpriteAnimationPlayer>();
            anim.DefaultClip = clip;
            var d = r.Node.AddComponent<DripBehaviour>();
            d.FirstWait = new FloatRange(0f, 0f);
            d.Frequency = new FloatRange(0f, 0f);
            d.MyAnim = anim;
            d.IgnoreAreas.Add(cover);
            return d;
        });

        for (var i = 0; i < 40; i++)
        {
            runner.Step();
            var p = runner.Transform.Position;
            // The node rests at the origin until its first drip, and that position says nothing
            // about spawning.
            if (p != Vector3.Zero)
            {
                Assert.True(p.Y <= 0f, $"a drip fell inside the ignore area at {p}");
                // Depth is a thousandth of the height, so a drip at y = -0.5 gets z = -0.0005.
                Assert.Equal(p.Y / 1000f, p.Z, 6);
            }
        }

        Assert.Equal(0, drip.SkippedDrips);
    }

    [Fact]
    public void SteamPlaysItsClipAgainAfterEachWait()
    {
        using var runner = new RoutineRunner(0.1);
        var clip = new SpriteAnimationClip("puff", length: 0.2f);
        var anim = Add(runner, r =>
        {
            var a = r.Node.AddComponent<SpriteAnimationPlayer>();
            a.DefaultClip = clip;
            var steam = r.Node.AddComponent<SteamBehaviour>();
            steam.Anim = a;
            steam.PlayRate = new FloatRange(0.3f, 0.3f);
            return a;
        });

        var starts = 0;
        var was = false;
        for (var i = 0; i < 30; i++)
        {
            runner.Step();
            // Counts the changes from stopped to playing. A 0.2 s clip and a 0.3 s wait make a
            // cycle of about 0.5 s, so 3 s hold about six starts, with one either way for frame
            // rounding.
            if (anim.IsPlaying && !was)
            {
                starts++;
            }

            was = anim.IsPlaying;
        }

        Assert.InRange(starts, 5, 7);
    }

    [Fact]
    public void TheGaugeChangesItsDrawnHeightAndKeepsItsFootInPlace()
    {
        using var runner = new RoutineRunner(0.1);
        var sprite = new ProceduralSprite("bar", new Vector2(0.5f, 2f), []);
        var gauge = Add(runner, r =>
        {
            // The sprite is 2 high and centred on y = 3, so its foot is at 2. A drawn height of 1
            // must therefore move the centre down to 2.5.
            r.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            var bar = r.Node.AddComponent<SpriteRenderer>();
            bar.Sprite = sprite;
            var g = r.Node.AddComponent<GaugeRandomizer>();
            g.Gauge = bar;
            g.Range = new FloatRange(1f, 2f);
            return bar;
        });

        for (var i = 0; i < 20; i++)
        {
            runner.Step();
            var h = gauge.DrawSize!.Value.Y;
            Assert.InRange(h, 1f, 2f);
            Assert.Equal(0.5f, gauge.DrawSize.Value.X);

            // The bottom edge stays where the full-height sprite's was: y − 2 / 2.
            Assert.Equal(2f, runner.Transform.LocalPosition.Y - (h / 2f), 4);
        }
    }

    [Fact]
    public void TheScrollerMovesTheTextureWithTheGameClock()
    {
        using var runner = new RoutineRunner(0.1);
        var sprite = Add(runner, r =>
        {
            var s = r.Node.AddComponent<SpriteRenderer>();
            var scroller = r.Node.AddComponent<SpriteScroller>();
            scroller.Rend = s;
            scroller.XRate = 0.5f;
            scroller.YRate = -2f;
            return s;
        });

        // Four steps make 0.4 s on the clock, and 0.4 × 0.5 = 0.2 while 0.4 × -2 = -0.8.
        runner.Step(4);

        var offset = sprite.Properties.GetTextureOffset("_MainTex");
        Assert.Equal(0.2f, offset.X, 4);
        Assert.Equal(-0.8f, offset.Y, 4);
    }

    [Fact]
    public void MeshRendererExtensionsSetBothTexturesAndTheColour()
    {
        using var runner = new RoutineRunner();
        var mesh = Add(runner, r => r.Node.AddComponent<MeshRenderer>());

        mesh.SetSprite("Cloud");
        Assert.Equal("Cloud", mesh.Properties.GetTexture("_MainTex"));
        Assert.Equal("Cloud", mesh.Properties.GetTexture("_EmissionMap"));
        Assert.Equal(Color.White, mesh.Color);

        // Null clears the main texture and also turns the colour transparent, so the mesh does not
        // show as an untextured white shape.
        mesh.SetSprite(null);
        Assert.Null(mesh.Properties.GetTexture("_MainTex"));
        Assert.Equal(Color.Clear, mesh.Color);
    }

    /// <summary>
    /// Returns whatever the builder made, so a test can keep hold of several parts as a tuple after
    /// the world scope has closed.
    /// </summary>
    private static T Add<T>(RoutineRunner runner, Func<RoutineRunner, T> build)
    {
        using (runner.Host.Enter())
        {
            return build(runner);
        }
    }

    private static void In(RoutineRunner runner, Action action)
    {
        using (runner.Host.Enter())
        {
            action();
        }
    }

    /// <summary>
    /// Holds the date still for DateHide. TimeProvider derives its local time from GetUtcNow, so
    /// overriding this one method fixes both.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
