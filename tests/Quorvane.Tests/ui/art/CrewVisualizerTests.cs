/*
 * Checks how the crew visualizer lays out, tints and recycles its figures, and how it picks a map
 * background. Each test gets a fresh world and component from the constructor, changes them
 * through SetCrewSize or SetMap, and reads the results back at once, with no frame run in between.
 */
using Engine.Core;
using Engine.Drawing;
using Engine.Hosting;
using Quorvane.Game.Players.Figure;
using Quorvane.Ui.Art;

namespace Quorvane.Tests.Ui.Art;

public sealed class CrewVisualizerTests : IDisposable
{
    private readonly HeadlessHost _host = new("crew");
    private readonly World.Scope _scope;
    private readonly CrewVisualizer _crew;

    public CrewVisualizerTests()
    {
        _scope = _host.Enter();
        _crew = new GameObject("Crew").AddComponent<CrewVisualizer>();
        // Fixes the random sequence, so a choice drawn from it repeats from run to run.
        Quorvane.Core.Util.UniformRandom.Seed(7);
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The front row takes half the players rounded down and the back row the rest: 15 gives 7 and
    /// 8, 9 gives 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 2, 2)]
    [InlineData(15, 3, 7, 8)]
    [InlineData(9, 2, 4, 5)]
    public void DrawsTwoRowsWithTheImpostorsInRed(int players, int impostors, int front, int back)
    {
        _crew.SetCrewSize(players, impostors);

        var shown = _crew.Shown;
        Assert.Equal(players, shown.Count);
        Assert.Equal(front, shown.Count(f => f.Transform.LocalPosition.Y < 0f && f.Transform.LocalPosition.Z == -1.5f));
        Assert.Equal(back, shown.Count(f => f.Transform.LocalPosition.Y > 0f && f.Transform.LocalPosition.Z == -1f));
        Assert.Equal(impostors, shown.Count(f => f.Color == CrewVisualizer.ImpostorTint));
        Assert.Equal(players - impostors, shown.Count(f => f.Color == Color.White));
    }

    [Fact]
    public void FiguresAreReusedAcrossRedraws()
    {
        _crew.SetCrewSize(15, 3);
        var first = _crew.Shown.ToHashSet();
        _crew.SetCrewSize(6, 1);
        _crew.SetCrewSize(12, 2);

        Assert.Subset(first, _crew.Shown.ToHashSet());
        // Inactive renderers are counted too, so the total stays at the peak of 15 after shrinking
        // to 6 and growing to 12.
        Assert.Equal(15, _crew.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Count);
        Assert.All(_crew.Shown, f => Assert.True(f.GameObject.ActiveSelf));
    }

    [Fact]
    public void MapIdWrapsToTheBackgrounds()
    {
        var backgrounds = new[] { FigureClips.Instance.DeadBody, FigureClips.Instance.BloodSplatter };
        _crew.Background = new GameObject("Bg").AddComponent<SpriteRenderer>();
        _crew.MapBackgrounds = backgrounds;
        // With two backgrounds, id 2 wraps round to index 0, while id 1 is used directly.
        _crew.SetMap(2);
        Assert.Same(backgrounds[0], _crew.Background.Sprite);
        _crew.SetMap(1);
        Assert.Same(backgrounds[1], _crew.Background.Sprite);
    }
}
