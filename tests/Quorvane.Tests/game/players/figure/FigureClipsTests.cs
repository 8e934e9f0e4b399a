/*
 * Checks the figure's animation clips and the coloured copies of its art that a sprite renderer
 * shows. The clip tests read one shared set of clips, while the colour test makes its renderer
 * inside a headless host's scope, which ends with the test. The art holds marker colours, and
 * showing it on a renderer swaps them for that player's palette colours in a separate sprite. The
 * tests compare references to tell art, copy and reused copy apart.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Game.Players.Cosmetics;
using Quorvane.Game.Players.Figure;

namespace Quorvane.Tests.Game.Players.Figure;

public sealed class FigureClipsTests
{
    private static readonly FigureClips Clips = FigureClips.Instance;

    // Clip, frames, frames per second, loops.
    [Theory]
    [InlineData("Idle", 1, 24f, true)]
    [InlineData("Run", 12, 24f, true)]
    [InlineData("GhostIdle", 12, 12f, true)]
    [InlineData("Spawn", 18, 24f, false)]
    [InlineData("EnterVent", 8, 24f, false)]
    [InlineData("ExitVent", 8, 24f, false)]
    [InlineData("ClimbUp", 8, 12f, true)]
    [InlineData("ClimbDown", 8, 12f, true)]
    public void BodyClipsHaveTheirTimings(string name, int frames, float rate, bool loop)
    {
        var clip = Clips.All.Single(c => c.Name == name);
        Assert.Equal(frames, clip.Frames.Count);
        Assert.Equal(rate, clip.FrameRate);
        Assert.Equal(loop, clip.Loop);
        Assert.All(clip.Frames, f => Assert.NotNull(FigureNodes.Of(f)));
    }

    [Fact]
    public void RunStartsInsideItsFirstLoopAndSpawnInLastsThreeQuartersOfASecond()
    {
        Assert.True(SkinLayer.RunStartTime < Clips.Run.Length);
        // The start time falls on the twelfth frame: at 24 frames a second, index 11 covers 11/24
        // to 12/24 of a second.
        Assert.Same(Clips.Run.Frames[11], Clips.Run.FrameAt(SkinLayer.RunStartTime));
        Assert.Equal(0.75f, Clips.Spawn.Length, 5);
        // Five seconds is far past the 0.75 second end (18 frames at 24 a second), so a clip that
        // doesn't loop must hold its last frame.
        Assert.Same(Clips.Spawn.Frames[^1], Clips.Spawn.FrameAt(5f));
    }

    [Fact]
    public void StillNodeStaysOnTheHeadWhileTheBouncingOneMoves()
    {
        var nodes = Clips.Run.Frames.Select(f => FigureNodes.Of(f)!.Value).ToList();
        Assert.All(nodes, n => Assert.Equal(FigureArt.HeadTop, n.Still));
        Assert.True(nodes.Select(n => n.Bouncing.Y).Distinct().Count() > 2, "the bouncing node moves over a step");
    }

    [Fact]
    public void BakedCopiesCarryTheRenderersColoursAndAreReused()
    {
        using var host = new HeadlessHost("bake");
        using var scope = host.Enter();
        var renderer = new GameObject("Body").AddComponent<SpriteRenderer>();
        PlayerMaterial.SetColors(10, renderer);
        var art = Clips.Idle.Frames[0];

        PlayerSprites.Show(renderer, art);
        var copy = renderer.Sprite!;
        Assert.NotSame(art, copy);
        // Alpha is set to 1 before comparing, so a see-through shape still in the marker colour
        // would be caught too.
        Assert.DoesNotContain(copy.Shapes, s => s.Color with { A = 1f } == PlayerSprites.BodyMarker);
        Assert.Contains(copy.Shapes, s => s.Color == Palette.PlayerColors[10]);
        Assert.Contains(copy.Shapes, s => s.Color == Palette.ShadowColors[10]);
        Assert.Contains(copy.Shapes, s => s.Color == Palette.VisorColor);

        // Showing a finished copy again must keep that same sprite, not bake a copy of the copy.
        PlayerSprites.Show(renderer, copy);
        Assert.Same(copy, renderer.Sprite);
        PlayerMaterial.SetColors(2, renderer);
        // Changing the colours alone repaints what is shown, with no further call to Show.
        Assert.Contains(renderer.Sprite!.Shapes, s => s.Color == Palette.PlayerColors[2]);
        PlayerMaterial.SetColors(10, renderer);
        Assert.Same(copy, renderer.Sprite);
        Assert.Same(art, PlayerSprites.ArtOf(renderer));

        // This sprite has no marker colours, so it is shown as it is, without a copy.
        var plain = new ProceduralSprite("plain", new(1f, 1f), [Shape.Circle(new(0.5f, 0.5f), 0.2f, Color.Green)]);
        PlayerSprites.Show(renderer, plain);
        Assert.Same(plain, renderer.Sprite);
    }

    [Fact]
    public void GhostIsSeeThroughAndTheDeadBodyKeepsThePlayersColours()
    {
        Assert.All(Clips.GhostIdle.Frames[0].Shapes.Where(s => s.Color with { A = 1f } == PlayerSprites.BodyMarker), s => Assert.True(s.Color.A < 1f));
        Assert.Contains(Clips.DeadBody.Shapes, s => s.Color == PlayerSprites.BodyMarker);
        Assert.Contains(Clips.BloodSplatter.Shapes, s => s.Color == PlayerSprites.BackMarker);
    }
}
