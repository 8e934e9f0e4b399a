/*
 * Checks the meshes built by two scenery components and the frame timer of one of them. Both are
 * added to the runner's node inside its host. The quad's mesh is generated on demand, while the
 * particle's mesh is read after one stepped frame.
 */
using System.Numerics;
using Quorvane.Ui.Effects.Scenery;

namespace Quorvane.Tests.Ui.Effects.Scenery;

public sealed class ParticleAndQuadTests
{
    /// <summary>
    /// Subdivisions are extra cuts, so n of them give n + 1 cells and n + 2 vertices along a side.
    /// Cuts of 2 and 3 give 4 × 5 = 20 vertices and 3 × 4 = 12 cells, which is 24 triangles.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4, 2)]
    [InlineData(1, 0, 6, 4)]
    [InlineData(2, 3, 20, 24)]
    public void QuadGenBuildsAGridOfTwoTrianglesPerCell(int across, int down, int vertices, int triangles)
    {
        using var runner = new RoutineRunner();
        var mesh = In(runner, () =>
        {
            var quad = runner.Node.AddComponent<QuadGen>();
            quad.Width = 2f;
            quad.Height = 4f;
            quad.WidthSubdivisions = across;
            quad.HeightSubdivisions = down;
            return quad.Generate();
        });

        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);
        // The grid is centred on the origin and its vertices run from the upper right corner to
        // the lower left.
        Assert.Equal(new Vector3(1f, 2f, 0f), mesh.Vertices[0]);
        Assert.Equal(new Vector3(-1f, -2f, 0f), mesh.Vertices[^1]);
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, vertices - 1));
    }

    [Fact]
    public void AParticlesTimerWrapsPastItsLastFrameKeepingTheFraction()
    {
        using var runner = new RoutineRunner(frameDelta: 0.1);
        var particles = In(runner, () =>
        {
            var p = runner.Node.AddComponent<SpriteParticle>();
            p.Sprites = [SpriteFrame.Square(1f, Vector2.Zero, new(0.33f, 1f)), SpriteFrame.Square(2f, Vector2.Zero, Vector2.One), SpriteFrame.Square(3f, Vector2.Zero, Vector2.One)];
            p.Particles = [new SpriteParticle.ParticleInfo { Position = new Vector3(5f, 0f, 0f), Scale = 1f, Timer = 2.9f }];
            return p;
        });

        runner.Step();

        // 2.9 + 0.1 s × 24 = 5.3, past the three frames: 2.3, the third frame.
        Assert.Equal(2.3f, particles.Particles[0].Timer, 3);
        // The third frame is the square of side 3, so its first corner lies 1.5 to the left of and
        // above the particle.
        Assert.Equal(new Vector3(5f - 1.5f, 1.5f, 0f), particles.Mesh!.Vertices[0]);
        Assert.Equal([0, 1, 2, 2, 1, 3], particles.Mesh.Triangles);
    }

    private static T In<T>(RoutineRunner runner, Func<T> action)
    {
        using (runner.Host.Enter())
        {
            return action();
        }
    }
}
