using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Engine.Core;

namespace Quorvane.Core.Util;

/// <summary>
/// A counter-based random source: draw n is the XXH32 hash of n under a per-run seed. The host chooses the
/// impostors with it, so the seed comes from a cryptographic source: a clock seed would let anyone who
/// knows roughly when the game started replay the choice.
/// </summary>
public static class HashRandom
{
    private const uint Prime2 = 0x85EBCA77u;
    private const uint Prime3 = 0xC2B2AE3Du;
    private const uint Prime4 = 0x27D4EB2Fu;
    private const uint Prime5 = 0x165667B1u;

    private static readonly WorldLocal<State> Current = new(() => new State(NewSeed()));

    /// <summary>The hash of the draw counter; the counter then moves on by one, wrapping at 32 bits.</summary>
    public static uint Next()
    {
        var state = Current.Value;
        var hash = Hash((uint)state.Count, state.Seed);
        state.Count = unchecked(state.Count + 1);
        return hash;
    }

    /// <summary>An int in [0, maxInt) without modulo bias; maxInt must be at least 1.</summary>
    public static int Next(int maxInt)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxInt, 1);
        var bucket = uint.MaxValue / (uint)maxInt;
        var limit = (uint)maxInt * bucket;
        uint hash;
        do
        {
            hash = Next();
        }
        while (hash >= limit);

        return (int)(hash / bucket);
    }

    /// <summary>An int in [minInt, maxInt); maxInt must exceed minInt.</summary>
    public static int Next(int minInt, int maxInt) => minInt + Next(maxInt - minInt);

    /// <summary>An int in [0, maxInt) by plain modulo of one draw (slightly biased); maxInt must be at least 1.</summary>
    public static int FastNext(int maxInt)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxInt, 1);
        return (int)((ulong)Next() % (ulong)maxInt);
    }

    /// <summary>Restarts the current world's sequence from <paramref name="seed"/> with the counter at 0.</summary>
    internal static void Reseed(uint seed) => Current.Value = new State(seed);

    internal static uint CurrentSeed => Current.Value.Seed;

    internal static int CurrentDrawCount => Current.Value.Count;

    /// <summary>XXH32 of the 4-byte little-endian form of <paramref name="input"/>.</summary>
    internal static uint Hash(uint input, uint seed)
    {
        unchecked
        {
            var acc = seed + Prime5 + 4u;
            acc += input * Prime3;
            acc = BitOperations.RotateLeft(acc, 17) * Prime4;
            acc ^= acc >> 15;
            acc *= Prime2;
            acc ^= acc >> 13;
            acc *= Prime3;
            acc ^= acc >> 16;
            return acc;
        }
    }

    private static uint NewSeed()
    {
        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        return BinaryPrimitives.ReadUInt32LittleEndian(bytes);
    }

    private sealed class State(uint seed)
    {
        public uint Seed { get; } = seed;

        public int Count { get; set; }
    }
}
