/*
 * Checks which sprite ConditionalSpriteSetter puts on the SpriteRenderer of its object, and when.
 * The renderer starts with a sprite of its own, the setter is given platform sprites, and one host
 * step lets it act. The sprites are shared static instances, so a test can tell by reference
 * whether the renderer's sprite was left alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Engine.Testing;
using Quorvane.Core.Platform;

namespace Quorvane.Tests.Core.Platform;

public sealed class ConditionalSpriteSetterTests
{
    private static readonly ProceduralSprite Own = Square("own");
    private static readonly ProceduralSprite Phone = Square("phone");
    private static readonly ProceduralSprite Desktop = Square("pc");

    /// <summary>
    /// The Misc sprite is used when there is one, and the PC sprite is not picked in any row.
    /// Without a Misc sprite the flag decides: true keeps "own", false clears the renderer to null.
    /// </summary>
    [Theory]
    [InlineData(true, true, "phone")]
    [InlineData(true, false, "phone")]
    [InlineData(false, true, "own")]
    [InlineData(false, false, null)]
    public void SetsThePlatformSpriteBeforeTheFirstFrame(bool hasPhoneSprite, bool ignoreIfMissing, string? expected)
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("sprites");
        using var scope = host.Enter();
        SpriteRenderer renderer;
        using (host.World.BeginBuild())
        {
            var target = new GameObject("target");
            renderer = target.AddComponent<SpriteRenderer>();
            renderer.Sprite = Own;
            var setter = target.AddComponent<ConditionalSpriteSetter>();
            setter.IgnoreIfNoSpriteForPlatform = ignoreIfMissing;
            setter.Sprite = new ConditionalSprite { PC = Desktop, Misc = hasPhoneSprite ? Phone : null };
        }

        // The build scope has closed and the old sprite is still there, so the change happens in
        // the first step and not at creation.
        Assert.Same(Own, renderer.Sprite);

        host.Step();

        Assert.Equal(expected, renderer.Sprite?.Name);
    }

    [Fact]
    public void ASpriteSetterIgnoresMissingSpritesByDefault()
    {
        using var log = new LogCapture();
        using var host = new HeadlessHost("sprites");
        using var scope = host.Enter();
        var target = new GameObject("target");
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Sprite = Own;
        target.AddComponent<ConditionalSpriteSetter>();
        // This object has no SpriteRenderer, so the step below also proves that the setter copes
        // without one.
        new GameObject("bare").AddComponent<ConditionalSpriteSetter>().Sprite = new ConditionalSprite(Phone);

        host.Step();

        Assert.Same(Own, renderer.Sprite);
    }

    private static ProceduralSprite Square(string name) =>
        new(name, Vector2.One, [Shape.Rectangle(Vector2.Zero, Vector2.One, Color.White)]);
}
