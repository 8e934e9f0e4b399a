/*
 * Checks a random generator that has no evolving state beyond a seed and a draw counter: each draw
 * is the xxHash32 of the counter under the seed. The tests compare it with the library's XxHash32
 * or replay its draws through HashRandom.Hash. Seed and counter belong to the current world, so a
 * test opens a world first, then calls Reseed, which starts the counter at zero, and only then
 * draws.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Engine.Core;
using Quorvane.Core.Util;
using Quorvane.Testing;

namespace Quorvane.Tests.Core.Util;

public sealed class HashRandomTests
{
    [Fact]
    public void HashMatchesTheReferenceXxHash32()
    {
        var random = new Random(20210630);
        Span<byte> input = stackalloc byte[4];
        for (var i = 0; i < 20000; i++)
        {
            // The upper bound of NextInt64 is exclusive, so 1L << 32 lets the full uint range
            // occur, including uint.MaxValue.
            var seed = (uint)random.NextInt64(0, 1L << 32);
            var counter = (uint)random.NextInt64(0, 1L << 32);
            BinaryPrimitives.WriteUInt32LittleEndian(input, counter);
            // The library takes a signed seed. The unchecked cast keeps the same 32 bits for seeds
            // above int.MaxValue, which would otherwise not fit.
            Assert.Equal(XxHash32.HashToUInt32(input, unchecked((int)seed)), HashRandom.Hash(counter, seed));
        }
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(uint.MaxValue)]
    public void DrawsHashTheCounterFromZero(uint seed)
    {
        using var world = new SeededWorld(1);
        HashRandom.Reseed(seed);
        Span<byte> input = stackalloc byte[4];
        for (var counter = 0u; counter < 64; counter++)
        {
            // The hash input is the counter as four little-endian bytes; fixing the order here
            // keeps the expected values the same on any machine.
            BinaryPrimitives.WriteUInt32LittleEndian(input, counter);
            Assert.Equal(XxHash32.HashToUInt32(input, unchecked((int)seed)), HashRandom.Next());
        }
    }

    [Fact]
    public void SameSeedDrawsTheSameSequence()
    {
        static int[] Run()
        {
            // Each run gets its own world and reseeds, so the second run can match only if no
            // state leaks from the first.
            using var world = new SeededWorld(1);
            HashRandom.Reseed(637_582_000u);
            return [.. Enumerable.Range(0, 32).Select(_ => HashRandom.FastNext(15))];
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void BoundedDrawsStayInRange()
    {
        using var world = new SeededWorld(5);
        var fast = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(0, HashRandom.Next(1));
            Assert.Equal(0, HashRandom.FastNext(1));
            fast.Add(HashRandom.FastNext(3));
            Assert.InRange(HashRandom.Next(7), 0, 6);
            Assert.InRange(HashRandom.Next(-2, 3), -2, 2);
        }

        // A thousand draws are plenty for all three values to turn up, so this catches a missing
        // value as well as one out of range.
        Assert.Equal([0, 1, 2], fast.Order());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void NextRejectsTheTopBucketAndDividesTheRest(int maxInt)
    {
        using var world = new SeededWorld(9);
        HashRandom.Reseed(12345u);
        // For maxInt 10 the bucket is 429496729 and the limit 4294967290. The six hashes from the
        // limit upwards are rejected and drawn again, which leaves ten buckets of equal size and
        // no bias towards low results.
        var bucket = uint.MaxValue / (uint)maxInt;
        var limit = (uint)maxInt * bucket;
        for (var i = 0; i < 200; i++)
        {
            // Replay the same draws by hand from the counter the call will use.
            var expected = -1;
            // The count must be read before the call under test, since Next advances it.
            var probe = HashRandom.CurrentDrawCount;
            while (expected < 0)
            {
                var h = HashRandom.Hash((uint)probe++, 12345u);
                if (h < limit)
                {
                    expected = (int)(h / bucket);
                }
            }

            Assert.Equal(expected, HashRandom.Next(maxInt));
            // Rejected hashes use up counter values too, so the count may rise by more than one
            // per call.
            Assert.Equal(probe, HashRandom.CurrentDrawCount);
        }
    }

    [Fact]
    public void FastNextIsThePlainModuloOfOneDraw()
    {
        using var world = new SeededWorld(1);
        HashRandom.Reseed(777u);
        for (var counter = 0u; counter < 100; counter++)
        {
            // One draw per call and no rejection, so the counter moves in step with the loop, at
            // the price of a slight bias when the bound does not divide 2^32.
            Assert.Equal((int)(HashRandom.Hash(counter, 777u) % 13u), HashRandom.FastNext(13));
        }
    }

    [Fact]
    public void FreshWorldsAreSeededUnpredictably()
    {
        // A clock seed taken in a tight loop lands within a few million ticks; cryptographic seeds spread
        // over the whole 32-bit range.
        var seeds = new List<uint>();
        for (var i = 0; i < 32; i++)
        {
            using (new World("w" + i, PlatformInfo.Temporary()).MakeCurrent())
            {
                seeds.Add(HashRandom.CurrentSeed);
            }
        }

        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        // The threshold is about 16.8 million, far below the spread expected of 32 seeds taken
        // from the whole 32-bit range.
        Assert.True(seeds.Max() - seeds.Min() > 1u << 24, "the seeds of fresh worlds were clustered like clock readings");
    }

    [Fact]
    public void NonPositiveBoundsAreRefused()
    {
        using var world = new SeededWorld(1);
        Assert.Throws<ArgumentOutOfRangeException>(() => HashRandom.Next(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => HashRandom.FastNext(-1));
    }
}
