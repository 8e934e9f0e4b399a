/*
 * Pins the ban menu's grid: up to ten players fill one column, more split over two with rows
 * rounded up, and height is 0.4 a row plus 0.7.
 */
using Quorvane.Chat;

namespace Quorvane.Tests.Chat;

public sealed class BanMenuTests
{
    [Theory]
    [InlineData(1, 1, 1, 3.6f, 1.1f)]
    [InlineData(10, 1, 10, 3.6f, 4.7f)]
    [InlineData(11, 2, 6, 4.7f, 3.1f)]
    [InlineData(14, 2, 7, 4.7f, 3.5f)]
    public void RowsGoInOneColumnOfTenElseTwo(int players, int columns, int rows, float width, float height)
    {
        var (c, r, size) = BanMenu.Grid(players);
        Assert.Equal((columns, rows), (c, r));
        Assert.Equal(width, size.X, 4);
        Assert.Equal(height, size.Y, 4);
    }
}
