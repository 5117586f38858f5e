/*
 * Puts the same integer keys through Dictionary and the KivCollections map, in paired overloads
 * whose loops must stay alike to be comparable. Add stores each key as its own value, and the
 * totals from LookUp and Enumerate rest on that.
 */
using Managed = System.Collections.Generic.Dictionary<int, int>;
using Native = KivCollections.UnOrderMap<int, int>;

namespace KivBenchmarks;

public class UnOrderMapBenchmarks : EnumerableBenchmarks<Managed, Native>
{
    protected override Managed CreateManaged() => new(FirstCapacity);

    protected override Native CreateNative() => new(FirstCapacity);

    protected override void Clear(Managed map) => map.Clear();

    protected override void Clear(Native map) => map.Clear();

    protected override void Add(Managed map, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            // Add throws on a key that is already present, so the keys must be distinct and the
            // map must not hold them yet.
            map.Add(key, key);
        }
    }

    protected override void Add(Native map, ReadOnlySpan<int> keys)
    {
        foreach (int key in keys)
        {
            map.Add(key, key);
        }
    }

    protected override long LookUp(Managed map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            // The indexer throws on a missing key, so these keys must have been added before. Keys
            // 2 and 5 give 7.
            sum += map[key];
        }

        return sum;
    }

    protected override long LookUp(Native map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            sum += map[key];
        }

        return sum;
    }

    protected override long Remove(Managed map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            // An absent key adds 0 instead of throwing.
            sum += map.Remove(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long Remove(Native map, ReadOnlySpan<int> keys)
    {
        long sum = 0;
        foreach (int key in keys)
        {
            sum += map.Remove(key) ? 1 : 0;
        }

        return sum;
    }

    protected override long Enumerate(Managed map)
    {
        long sum = 0;
        foreach (var pair in map)
        {
            // Values equal keys, so the total does not depend on the order in which the map yields
            // its pairs.
            sum += pair.Value;
        }

        return sum;
    }

    protected override long Enumerate(Native map)
    {
        long sum = 0;
        foreach (var pair in map)
        {
            sum += pair.Value;
        }

        return sum;
    }
}
