/*
 * Checks a packer that places rectangles in rows on a page, keeping a gutter around the edge and
 * between neighbours. One test fills a page with seeded random sizes and checks the spacing of
 * every pair; the others trace exact positions through refusals and a growing page.
 */
namespace Engine.Raylib.Tests;

public sealed class ShelfPackerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PlacedRectanglesStayOnThePageApartByTheGutter(int seed)
    {
        var random = new Random(seed);
        var packer = new ShelfPacker(256, 256, gutter: 2);
        var placed = new List<(int X, int Y, int W, int H)>();
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            // Each side is drawn from 1 to 12 or from 1 to 60 with equal chance, which mixes small
            // and large pieces on the same shelves.
            var w = 1 + random.Next(random.Next(2) == 0 ? 12 : 60);
            var h = 1 + random.Next(random.Next(2) == 0 ? 12 : 60);
            if (packer.TryPlace(w, h, out var x, out var y))
            {
                placed.Add((x, y, w, h));
            }
            else
            {
                refused++;
            }
        }

        Assert.True(placed.Count > 40, $"Only {placed.Count} rectangles fitted.");
        Assert.True(refused > 0, "The page never filled up; the test does not reach the full case.");
        foreach (var r in placed)
        {
            Assert.True(r.X >= 2 && r.Y >= 2 && r.X + r.W + 2 <= 256 && r.Y + r.H + 2 <= 256, $"{r} leaves the page or its edge gutter.");
        }

        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // A gutter's gap along one axis is enough; the rectangles may overlap along the
                // other.
                var apart = a.X + a.W + 2 <= b.X || b.X + b.W + 2 <= a.X || a.Y + a.H + 2 <= b.Y || b.Y + b.H + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} are closer than the gutter.");
            }
        }
    }

    [Fact]
    public void ARefusalLeavesRoomForWhatStillFits()
    {
        var packer = new ShelfPacker(64, 64, gutter: 2);
        Assert.True(packer.TryPlace(40, 20, out _, out _));

        // Too wide for the rest of the shelf and too tall for a new one: refused without closing the shelf.
        Assert.False(packer.TryPlace(30, 60, out _, out _));
        // The first piece ends at 42, so with the gutter this one starts at 44, and 44 + 18 + 2
        // exactly reaches the page width of 64.
        Assert.True(packer.TryPlace(18, 10, out var x, out var y));
        Assert.Equal((44, 2), (x, y));
        // A rectangle without width is refused even though there is room.
        Assert.False(packer.TryPlace(0, 5, out _, out _));
    }

    [Fact]
    public void ATallerPageTakesWhatDidNotFitBelowWhatIsPlaced()
    {
        var packer = new ShelfPacker(64, 32, gutter: 2);
        Assert.True(packer.TryPlace(40, 20, out _, out _));
        // Beside the first it would end at 84, and a new shelf at Y 24 would need a height of 46
        // on a page of 32.
        Assert.False(packer.TryPlace(40, 20, out _, out _));

        // The atlas doubles a full page's height: the next shelf opens below the first, which stays where it was.
        packer.Height = 64;
        Assert.True(packer.TryPlace(40, 20, out var x, out var y));
        Assert.Equal((2, 24), (x, y));
        Assert.True(packer.TryPlace(18, 10, out x, out y));
        Assert.Equal((44, 24), (x, y));
        // A third shelf would start at Y 46 and need 68, more than the new height.
        Assert.False(packer.TryPlace(40, 20, out _, out _));
    }
}
