/*
 * Pins down how a RandomFill deals: full rounds without repeats, a changing order between rounds,
 * and contents fixed by the first fill. Each test holds a SeededWorld with a fixed seed open while
 * it draws, and takes whole multiples of the deck size, so one round begins where the last ended.
 */
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class RandomFillTests
{
    [Fact]
    public void DealsEveryElementOnceBeforeAnyRepeats()
    {
        using var world = new SeededWorld(21);
        var deck = new RandomFill<string>(["a", "b", "c"]);
        for (var round = 0; round < 20; round++)
        {
            var dealt = new[] { deck.Get(), deck.Get(), deck.Get() };
            // Sorting the three draws ignores their order and leaves only the claim that a round
            // holds each element once.
            Assert.Equal(["a", "b", "c"], dealt.Order());
        }
    }

    [Fact]
    public void OrderIsShuffledBetweenRounds()
    {
        using var world = new SeededWorld(5);
        var deck = new RandomFill<int>(Enumerable.Range(0, 8));
        var orders = new HashSet<string>();
        for (var round = 0; round < 10; round++)
        {
            // Eight elements have 40320 orders, so ten equal rounds would mean that no shuffle
            // took place.
            orders.Add(string.Join(",", Enumerable.Range(0, 8).Select(_ => deck.Get())));
        }

        Assert.True(orders.Count > 1, "every round dealt the same order");
    }

    [Fact]
    public void LaterSetsChangeNothing()
    {
        using var world = new SeededWorld(3);
        var source = new[] { 1, 2, 3 };
        var deck = new RandomFill<int>();
        deck.Set(source);
        source[0] = 99;
        deck.Set([7, 8, 9]);
        // Six draws are two full rounds of three, so the 99 written to the caller's array, or a 7,
        // 8 or 9, could not stay hidden.
        var dealt = Enumerable.Range(0, 6).Select(_ => deck.Get()).ToArray();
        Assert.All(dealt, v => Assert.Contains(v, new[] { 1, 2, 3 }));
    }

    [Fact]
    public void AnEmptyDeckSaysSo()
    {
        using var world = new SeededWorld(1);
        Assert.Throws<InvalidOperationException>(() => new RandomFill<int>().Get());
        Assert.Throws<InvalidOperationException>(() => new RandomFill<int>([]).Get());
    }
}
