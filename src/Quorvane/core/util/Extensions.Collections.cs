using System.Numerics;
using Engine.Core;

namespace Quorvane.Core.Util;

public static partial class Extensions
{
    public static void AddAll<T>(this List<T> self, IReadOnlyList<T> other)
    {
        var needed = self.Count + other.Count;
        if (self.Capacity < needed)
        {
            self.Capacity = needed;
        }

        for (var i = 0; i < other.Count; i++)
        {
            self.Add(other[i]);
        }
    }

    /// <summary>Destroys the object of every listed component in index order, then empties the list.</summary>
    public static void DestroyAll<T>(this List<T> self)
        where T : Component
    {
        for (var i = 0; i < self.Count; i++)
        {
            var item = self[i];
            if (item != null)
            {
                EngineObject.Destroy(item.GameObject);
            }
        }

        self.Clear();
    }

    public static void AddUnique<T>(this IList<T> self, T item)
    {
        if (!self.Contains(item))
        {
            self.Add(item);
        }
    }

    /// <summary>
    /// Re-reads the count at every step, so the action may add or remove elements. On a variable typed
    /// <see cref="List{T}"/> the instance <c>List.ForEach</c> wins, which throws on change; call this one as
    /// <c>Extensions.ForEach(list, action)</c> there.
    /// </summary>
    public static void ForEach<T>(this IList<T> self, Action<T> action)
    {
        for (var i = 0; i < self.Count; i++)
        {
            action(self[i]);
        }
    }

    public static TValue GetValueOrSetDefault<TKey, TValue>(this IDictionary<TKey, TValue> self, TKey key, Func<TValue> factory)
    {
        if (self.TryGetValue(key, out var value))
        {
            return value;
        }

        value = factory();
        self[key] = value;
        return value;
    }

    public static int IndexOf<T>(this T[] self, Predicate<T> predicate)
    {
        for (var i = 0; i < self.Length; i++)
        {
            if (predicate(self[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the very object <paramref name="item"/> (identity, not equality); −1 when absent.</summary>
    public static int IndexOf<T>(this T[] self, T item) where T : class
    {
        for (var i = 0; i < self.Length; i++)
        {
            if (ReferenceEquals(self[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public static int LastIndexOf<T>(this T[] self, Predicate<T> predicate)
    {
        for (var i = self.Length - 1; i >= 0; i--)
        {
            if (predicate(self[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Index of the smallest value; of equal minima the last wins; −1 when empty.</summary>
    public static int IndexOfMin<T>(this T[] self, Func<T, float> comparer)
    {
        var best = -1;
        var min = float.MaxValue;
        for (var i = 0; i < self.Length; i++)
        {
            var value = comparer(self[i]);
            if (value <= min)
            {
                best = i;
                min = value;
            }
        }

        return best;
    }

    /// <summary>The element with the greatest value; a tie is settled by a coin per equal element. Not for empty lists.</summary>
    public static T Max<T>(this IList<T> self, Func<T, float> comparer) => MaxOf(self, comparer);

    /// <inheritdoc cref="Max{T}(IList{T}, Func{T, float})"/>
    public static T Max<T>(this IList<T> self, Func<T, decimal> comparer) => MaxOf(self, comparer);

    private static T MaxOf<T, TValue>(IList<T> self, Func<T, TValue> comparer)
        where TValue : IComparisonOperators<TValue, TValue, bool>
    {
        var best = self[0];
        var bestValue = comparer(best);
        for (var i = 0; i < self.Count; i++)
        {
            var item = self[i];
            var value = comparer(item);
            if (value > bestValue || (value == bestValue && UniformRandom.Value > 0.5f))
            {
                best = item;
                bestValue = value;
            }
        }

        return best;
    }

    /// <summary>
    /// The vote tally: the first entry (in enumeration order) with the greatest count, and whether that count
    /// is shared. An empty tally gives key 255 and a tie.
    /// </summary>
    public static KeyValuePair<byte, int> MaxPair(this Dictionary<byte, int> self, out bool tie)
    {
        var best = new KeyValuePair<byte, int>(255, int.MinValue);
        tie = true;
        foreach (var entry in self)
        {
            if (entry.Value > best.Value)
            {
                best = entry;
                tie = false;
            }
            else if (entry.Value == best.Value)
            {
                tie = true;
            }
        }

        return best;
    }

    public static void SetAll<T>(this IList<T> self, T value)
    {
        for (var i = 0; i < self.Count; i++)
        {
            self[i] = value;
        }
    }

    /// <summary>Removes later repeats of the very same object, keeping the first of each.</summary>
    public static void RemoveDupes<T>(this IList<T> self) where T : class
    {
        for (var i = 0; i < self.Count; i++)
        {
            var item = self[i];
            for (var j = self.Count - 1; j > i; j--)
            {
                if (ReferenceEquals(self[j], item))
                {
                    self.RemoveAt(j);
                }
            }
        }
    }

    /// <summary>Shuffles from <paramref name="startAt"/> on; earlier elements stay put.</summary>
    public static void Shuffle<T>(this IList<T> self, int startAt = 0)
    {
        for (var i = startAt; i < self.Count - 1; i++)
        {
            var j = UniformRandom.Range(i, self.Count);
            (self[i], self[j]) = (self[j], self[i]);
        }
    }

    /// <summary>Swaps every element with one drawn over the whole list from <paramref name="random"/>.</summary>
    public static void Shuffle<T>(System.Random random, IList<T> self)
    {
        for (var i = 0; i < self.Count; i++)
        {
            var j = random.Next(self.Count);
            (self[i], self[j]) = (self[j], self[i]);
        }
    }

    public static int RandomIdx<T>(this IList<T> self) => UniformRandom.Range(0, self.Count);

    public static int RandomIdx<T>(this IEnumerable<T> self) => UniformRandom.Range(0, self.Count());

    /// <summary>A random element; the type's empty value for an empty list.</summary>
    public static T? Random<T>(this IList<T> self) =>
        self.Count == 0 ? default : self[UniformRandom.Range(0, self.Count)];

    public static T? Random<T>(this IEnumerable<T> self) => ((IList<T>)self.ToArray()).Random();

    /// <summary>
    /// Fills <paramref name="target"/> with distinct elements of the list (distinct by index); slots beyond
    /// the list's size keep their empty value.
    /// </summary>
    public static void RandomFill<T>(this IList<T> self, T[] target)
    {
        var used = new HashSet<int>();
        for (var i = 0; i < target.Length && used.Count < self.Count; i++)
        {
            int idx;
            do
            {
                idx = self.RandomIdx();
            }
            while (used.Contains(idx));

            target[i] = self[idx];
            used.Add(idx);
        }
    }

    public static T[] RandomSet<T>(this IList<T> self, int length)
    {
        var result = new T[length];
        self.RandomFill(result);
        return result;
    }

    /// <summary>The member whose name is exactly <paramref name="text"/> (case counts, numbers are not names); else the zero value.</summary>
    public static TEnum ToEnum<TEnum>(this string text) where TEnum : struct, Enum => text.ToEnum<TEnum>(default);

    public static TEnum ToEnum<TEnum>(this string text, TEnum defaultValue) where TEnum : struct, Enum =>
        text.TryToEnum<TEnum>(out var value) ? value : defaultValue;

    public static bool TryToEnum<TEnum>(this string text, out TEnum value) where TEnum : struct, Enum
    {
        // Enum.TryParse would also take numbers, comma lists and padding; only exact names are members here.
        var names = Enum.GetNames<TEnum>();
        for (var i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], text, StringComparison.Ordinal))
            {
                value = Enum.GetValues<TEnum>()[i];
                return true;
            }
        }

        value = default;
        return false;
    }

    public static bool HasAnyBit(this int self, int bit) => (self & bit) != 0;

    public static bool HasAnyBit(this byte self, byte bit) => (self & bit) != 0;

    public static bool HasAnyBit(this ushort self, byte bit) => (self & bit) != 0;

    /// <summary>True when every bit of <paramref name="bit"/> is set.</summary>
    public static bool HasBit(this byte self, byte bit) => (self & bit) == bit;

    public static int BitCount(this byte self) => System.Numerics.BitOperations.PopCount(self);
}
