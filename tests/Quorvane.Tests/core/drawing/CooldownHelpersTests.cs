/*
 * Checks the cooldown drawing: the texture rectangle that CooldownHelpers stores in a renderer's
 * properties, and the shape RadialCooldownFill makes from the _Percent property. The constructor
 * enters the headless host's world so that objects can be created in it, and a host step lets the
 * fill component update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Core.Drawing;

namespace Quorvane.Tests.Core.Drawing;

public sealed class CooldownHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new("cooldown");
    private readonly World.Scope _scope;

    public CooldownHelpersTests() => _scope = _host.Enter();

    public void Dispose()
    {
        // The scope goes first, so that the host's world is left before the host itself is
        // disposed.
        _scope.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void TheSpritesPlaceInItsSheetIsStoredAsOriginAndSpan()
    {
        var renderer = new GameObject("Button").AddComponent<SpriteRenderer>();
        renderer.Sprite = new ProceduralSprite("use", Vector2.One, [])
        {
            Uvs = [new(0.25f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0.25f, 0.5f)],
        };

        CooldownHelpers.SetCooldownNormalizedUvs(renderer);

        // Stored as U origin, U span, V origin, V span: the corners run from U 0.25 to 0.5 and V 0
        // to 0.5, giving (0.25, 0.25, 0, 0.5).
        Assert.Equal(new Vector4(0.25f, 0.25f, 0f, 0.5f), renderer.Properties.GetVector("_NormalizedUvs"));
    }

    [Fact]
    public void ASpriteOfItsOwnSpansTheWholeTextureAndNoSpriteChangesNothing()
    {
        var renderer = new GameObject("Button").AddComponent<SpriteRenderer>();
        CooldownHelpers.SetCooldownNormalizedUvs(renderer);
        Assert.False(renderer.Properties.Has("_NormalizedUvs"));

        renderer.Sprite = new ProceduralSprite("own", Vector2.One, []);
        CooldownHelpers.SetCooldownNormalizedUvs(renderer);
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), renderer.Properties.GetVector("_NormalizedUvs"));
    }

    /// <summary>
    /// An expectedPoints of 0 means no shape and 1 means one shape whose points are not checked;
    /// only 34 is compared as a count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 34)]
    [InlineData(1f, 1)]
    public void TheRadialFillShadesThePercentOfTheDiscAndRebuildsOnlyOnChange(float percent, int expectedPoints)
    {
        var button = new GameObject("Kill");
        var sprite = button.AddComponent<SpriteRenderer>();
        sprite.Sprite = new ProceduralSprite("kill", new Vector2(1f, 1f), []);
        var fill = button.AddComponent<RadialCooldownFill>();
        sprite.Properties.SetFloat("_Percent", percent);
        _host.Step();

        var shade = button.Transform.GetChild(0).GameObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(percent, fill.DrawnPercent);
        Assert.Equal(expectedPoints == 0 ? 0 : 1, shade.Shapes.Count);
        if (expectedPoints > 1)
        {
            var points = shade.Shapes[0].Points;
            Assert.Equal(expectedPoints, points.Count);
            // Half a disc of radius 0.5 sweeps clockwise from the top (0, 0.5) to the bottom (0,
            // -0.5), so the points after the first have an X of at least zero, within rounding.
            Assert.Equal(0f, points[1].X, 5);
            Assert.Equal(0.5f, points[1].Y, 5);
            Assert.Equal(0f, points[^1].X, 5);
            Assert.Equal(-0.5f, points[^1].Y, 5);
            Assert.All(points.Skip(1), p => Assert.True(p.X >= -1e-5f, $"{p} lies left of the sweep."));
        }

        var before = shade.Shapes.Count == 0 ? null : shade.Shapes[0];
        _host.Step();
        // The same shape object after a second step with _Percent unchanged shows it was not
        // rebuilt; at 0 both sides are null.
        Assert.Same(before, shade.Shapes.Count == 0 ? null : shade.Shapes[0]);
    }
}
