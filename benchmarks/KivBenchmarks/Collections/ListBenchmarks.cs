/*
 * Gives the base class the list loops it times, written twice with the same steps, once for each
 * list type. Adding and looking up use the keys passed in, while removing takes only their number.
 * Every sum is returned so that the work has a result.
 */
using System.Numerics;
using Managed = System.Collections.Generic.List<int>;
using Native = KivCollections.List<int>;

namespace KivBenchmarks;

/// <summary>Looks up by scattered indexes, and removes from the end.</summary>
public class ListBenchmarks : EnumerableBenchmarks<Managed, Native>
{
    // Turns a key into an index without a division, which would cost more than the lookup.
    private int IndexMask => (1 << BitOperations.Log2((uint)Size)) - 1;

    /// <summary>
    /// Removing from the end is quick, so a timing empties 8,000 lists of 1,000 elements, or 8 of a
    /// million.
    /// </summary>
    private protected override int RemovedMillions => 8;

    protected override Managed CreateManaged() => new(FirstCapacity);

    protected override Native CreateNative() => new(FirstCapacity);

    protected override void Clear(Managed list) => list.Clear();

    protected override void Clear(Native list) => list.Clear();

    protected override void Add(Managed list, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            list.Add(key);
        }
    }

    protected override void Add(Native list, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            list.Add(key);
        }
    }

    protected override long LookUp(Managed list, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        // Read once, so that the loop does not work the mask out again for each key.
        int mask = IndexMask;
        foreach (int key in keys)
        {
            // At 1,000 elements the mask is 511, so the index stays between 0 and 511, within the
            // full list but never in its upper part.
            sum += list[key & mask];
        }

        return sum;
    }

    protected override long LookUp(Native list, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        int mask = IndexMask;
        foreach (int key in keys)
        {
            sum += list[key & mask];
        }

        return sum;
    }

    protected override long Remove(Managed list, ReadOnlySpan<int> keys)
    {
        // Going down from the last index means that no element has to shift. The list must hold
        // exactly as many elements as there are keys.
        for (int index = keys.Length - 1; index >= 0; index--)
        {
            list.RemoveAt(index);
        }

        return list.Count;
    }

    protected override long Remove(Native list, ReadOnlySpan<int> keys)
    {
        for (int index = keys.Length - 1; index >= 0; index--)
        {
            list.RemoveAt(index);
        }

        return list.Count;
    }

    protected override long Enumerate(Managed list)
    {
        long sum = 0;
        foreach (int item in list)
        {
            sum += item;
        }

        return sum;
    }

    protected override long Enumerate(Native list)
    {
        long sum = 0;
        foreach (int item in list)
        {
            sum += item;
        }

        return sum;
    }
}
