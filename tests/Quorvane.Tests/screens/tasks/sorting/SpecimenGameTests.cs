using System.Numerics;
using Quorvane.Screens.Tasks.Sorting;

namespace Quorvane.Tests.Screens.Tasks.Sorting;

public sealed class SpecimenGameTests
{
    private static readonly Vector2[] Row = [new(0f, 0f), new(1f, 0f), new(2f, 0f), new(-1f, 0f)];

    [Theory]
    [InlineData(0, 1f, 0f, 1)] // the nearest one to the right
    [InlineData(0, -1f, 0f, 3)]
    [InlineData(0, 0f, 1f, 1)] // towards empty space: the first other specimen
    [InlineData(1, 0f, -1f, 0)]
    [InlineData(1, 1f, 0f, 2)]
    public void TheStickPicksByDirectionAndFallsBackOnTheFirstOther(int selected, float x, float y, int expected) =>
        Assert.Equal(expected, SpecimenGame.PickByStick(Row, selected, new Vector2(x, y)));
}
