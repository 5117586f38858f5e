/*
 * Groups the keys as values under a smaller set of map keys, which KeyOf derives from each value.
 * The managed side has to create and drop the inner lists itself, where the native map takes a key
 * and a value in one call. Lookups add up how many values a key has, not the values.
 */
using Managed = System.Collections.Generic.SortedDictionary<int, System.Collections.Generic.List<int>>;
using Native = KivCollections.MultiMap<int, int>;

namespace KivBenchmarks;

/// <summary>Beside a sorted dictionary of lists, with about eight values to a key.</summary>
public class MultiMapBenchmarks : EnumerableBenchmarks<Managed, Native>
{
    protected override Native CreateNative() => new();

    protected override void Clear(Managed map) => map.Clear();

    protected override void Clear(Native map) => map.Clear();

    protected override void Add(Managed map, ReadOnlySpan<int> keys)
    {
        foreach (int value in keys)
        {
            // The first value of a key creates its list; later ones are appended, so a list keeps
            // the order in which they were added.
            if (!map.TryGetValue(KeyOf(value), out List<int>? values))
            {
                map.Add(KeyOf(value), values = []);
            }

            values.Add(value);
        }
    }

    protected override void Add(Native map, ReadOnlySpan<int> keys)
    {
        foreach (int value in keys)
        {
            map.Add(KeyOf(value), value);
        }
    }

    protected override long LookUp(Managed map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int value in keys)
        {
            // The indexer throws for a missing key, so the probes must come from values that the
            // map was filled with.
            sum += map[KeyOf(value)].Count;
        }

        return sum;
    }

    protected override long LookUp(Native map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int value in keys)
        {
            sum += map[KeyOf(value)].Length;
        }

        return sum;
    }

    protected override long Remove(Managed map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int value in keys)
        {
            List<int> values = map[KeyOf(value)];
            // Values leave in the order they were added, so the search finds each at the front of
            // its list and the rest move down.
            sum += values.Remove(value) ? 1 : 0;
            // A key goes with its last value, so the dictionary ends up empty.
            if (values.Count == 0)
            {
                map.Remove(KeyOf(value));
            }
        }

        return sum;
    }

    protected override long Remove(Native map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int value in keys)
        {
            sum += map.Remove(KeyOf(value), value) ? 1 : 0;
        }

        return sum;
    }

    protected override long Enumerate(Managed map)
    {
        long sum = 0;
        foreach (var pair in map)
        {
            foreach (int value in pair.Value)
            {
                sum += value;
            }
        }

        return sum;
    }

    protected override long Enumerate(Native map)
    {
        long sum = 0;
        foreach (var pair in map)
        {
            foreach (int value in pair.Value)
            {
                sum += value;
            }
        }

        return sum;
    }

    /// <summary>
    /// At 1,000 elements this gives 125 keys, so 1,234 falls under 109. Size must be at least 8, or
    /// the divisor is zero, and the values must not be negative if the keys are to stay from 0 up.
    /// </summary>
    private int KeyOf(int value) => value % (Size / 8);
}
