/*
 * Puts the same integer work through the base library's sorted set and the KivCollections one.
 * Each operation is a pair of overloads picked by the set's static type, and both loops in a pair
 * must stay alike for their times to be comparable. Look-ups, removals and enumeration return a
 * total, so that their results are used.
 */
using Managed = System.Collections.Generic.SortedSet<int>;
using Native = KivCollections.SortedSet<int>;

namespace KivBenchmarks;

public class SortedSetBenchmarks : EnumerableBenchmarks<Managed, Native>
{
    protected override Native CreateNative() => new();

    protected override void Clear(Managed set) => set.Clear();

    protected override void Clear(Native set) => set.Clear();

    protected override void Add(Managed set, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            set.Add(key);
        }
    }

    protected override void Add(Native set, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            set.Add(key);
        }
    }

    protected override long LookUp(Managed set, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            // Counts hits, not distinct keys: keys 1, 2, 2 against a set of 1 and 2 give 3.
            sum += set.Contains(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long LookUp(Native set, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            sum += set.Contains(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long Remove(Managed set, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            // A repeated key counts once: keys 3, 3 against a set holding 3 give 1.
            sum += set.Remove(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long Remove(Native set, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            sum += set.Remove(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long Enumerate(Managed set)
    {
        long sum = 0;
        // The total is a long, as items may add up past the range of an int.
        foreach (int item in set)
        {
            sum += item;
        }

        return sum;
    }

    protected override long Enumerate(Native set)
    {
        long sum = 0;
        foreach (int item in set)
        {
            sum += item;
        }

        return sum;
    }
}
