using Managed = System.Collections.Generic.List<int>;
using Native = KivCollections.List<int>;

namespace KivBenchmarks;

/// <summary>Looks up by index, and removes from the end.</summary>
public class ListBenchmarks : EnumerableBenchmarks<Managed, Native>
{
    protected override Native CreateNative() => new();

    protected override void Add(Managed list, int[] keys)
    {
        foreach (int key in keys)
        {
            list.Add(key);
        }
    }

    protected override void Add(Native list, int[] keys)
    {
        foreach (int key in keys)
        {
            list.Add(key);
        }
    }

    protected override long LookUp(Managed list, int[] keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += list[index];
        }

        return sum;
    }

    protected override long LookUp(Native list, int[] keys)
    {
        long sum = 0;
        for (int index = 0; index < keys.Length; index++)
        {
            sum += list[index];
        }

        return sum;
    }

    protected override long Remove(Managed list, int[] keys)
    {
        for (int index = keys.Length - 1; index >= 0; index--)
        {
            list.RemoveAt(index);
        }

        return list.Count;
    }

    protected override long Remove(Native list, int[] keys)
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
