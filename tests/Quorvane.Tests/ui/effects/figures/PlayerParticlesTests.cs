/*
 * Runs a pool of twenty player figures through real frames and checks how they are coloured,
 * spread and put back. The pool and its PlayerParticles are built inside the runner's host, and
 * one step sends the figures out. One figure is then moved far away, and the following steps have
 * to place it again without changing its colour. Colours are read from each renderer's properties,
 * where a missing entry comes back as null.
 */
using System.Numerics;
using Engine.Core;
using Quorvane.Core.Pooling;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Effects.Figures;

namespace Quorvane.Tests.Ui.Effects.Figures;

public sealed class PlayerParticlesTests
{
    [Fact]
    public void APoolOfTwentyTakesThePaletteInTurnKeepsTheTemplateOnTheLastTwoAndAReclaimedFigureKeepsItsColour()
    {
        using var runner = new RoutineRunner(frameDelta: 0.05);
        var (pool, particles) = In(runner, () =>
        {
            var pool = new GameObject("Pool").AddComponent<ObjectPoolBehavior>();
            pool.PoolSize = 20;
            pool.InitPool(PlayerParticles.FigureTemplate);
            var particles = pool.GameObject.AddComponent<PlayerParticles>();
            particles.Pool = pool;
            return (pool, particles);
        });
        runner.Step();

        var figures = pool.ActiveChildren.Cast<PlayerParticle>().ToList();
        Assert.Equal(20, figures.Count);
        Assert.Equal(0, pool.NotInUse);
        var colours = figures.Select(ColourOf).ToList();
        // Figures 0 to 17 carry palette entries 0 to 17 in that order, while the last two have no
        // colour property set.
        Assert.Equal(Palette.PlayerColors.Take(18).Select(c => (Engine.Drawing.Color?)c), colours.Take(18));
        Assert.All(colours.Skip(18), c => Assert.Null(c));
        Assert.All(figures, f => Assert.InRange(new Vector2(f.Transform.LocalPosition.X, f.Transform.LocalPosition.Y).Length(), 0f, 5.01f));

        var wanderer = figures[3];
        In(runner, () =>
        {
            // Fifty units is ten times the radius of 5 that the figures were first placed within.
            wanderer.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
            return 0;
        });
        runner.Step(2);

        Assert.True(wanderer.GameObject.ActiveSelf);
        Assert.Equal(20, pool.InUse);
        Assert.Equal(Palette.PlayerColors[3], ColourOf(wanderer));

        // Placed again at the rim of the disc, heading inwards.
        var at = new Vector2(wanderer.Transform.LocalPosition.X, wanderer.Transform.LocalPosition.Y);
        Assert.InRange(at.Length(), 4.9f, 5.1f);
        // The negated position points at the centre, so a positive dot product means the velocity
        // has an inward part.
        Assert.True(Vector2.Dot(wanderer.Velocity, -at) > 0f);
        _ = particles;
    }

    private static Engine.Drawing.Color? ColourOf(PlayerParticle figure) =>
        figure.MyRend.Properties.Colors.TryGetValue(PlayerSprites.BodyColorProperty, out var c) ? c : null;

    private static T In<T>(RoutineRunner runner, Func<T> action)
    {
        using (runner.Host.Enter())
        {
            return action();
        }
    }
}
