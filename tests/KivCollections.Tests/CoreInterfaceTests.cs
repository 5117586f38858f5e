using KivCollections.UnsafeType;
using MultiPair = KivCollections.UnsafeType.MultiMapPair<int, int>;
using Pair = KivCollections.MapPair<int, int>;

namespace KivCollections.Tests;

public unsafe class CoreInterfaceTests : HeapTest
{
    // Each row makes a core and boxes a copy of its header at once, as a cast to one of its interfaces does.
    private static readonly Dictionary<string, Func<Boxed>> Makers = new()
    {
        ["List"] = () =>
        {
            UnsafeType.List<int>* core = UnsafeType.List<int>.Create();
            return new(*core, item => core->Add(item), () => Drain(core->GetEnumerator(), (int item) => item),
                Check: () => { }, FreeHeader: () => Block.Release(core));
        },
        ["HashSet"] = () =>
        {
            UnsafeType.HashSet<int>* core = UnsafeType.HashSet<int>.Create();
            return new(*core, item => core->Add(item), () => Drain(core->GetEnumerator(), (int item) => item),
                Check: () => Invariants.CheckTable((Layouts.HashTable*)core, entryBytes: 12),
                FreeHeader: () => Block.Release(core));
        },
        ["UnOrderMap"] = () =>
        {
            UnsafeType.UnOrderMap<int, int>* core = UnsafeType.UnOrderMap<int, int>.Create();
            return new(*core, item => core->Add(item, item), () => Drain(core->GetEnumerator(), (Pair p) => p.Key),
                Check: () => Invariants.CheckTable((Layouts.HashTable*)core, entryBytes: 16),
                FreeHeader: () => Block.Release(core));
        },
        ["SortedSet"] = () =>
        {
            UnsafeType.SortedSet<int>* core = UnsafeType.SortedSet<int>.Create();
            return new(*core, item => core->Add(item), () => Drain(core->GetEnumerator(), (int item) => item),
                Check: () => Invariants.CheckTree((Layouts.SortedSet*)core),
                FreeHeader: () =>
                {
                    // Disposal clears the set's own fields, so the header shows whether it was reached.
                    Assert.True(((Layouts.SortedSet*)core)->NodePool == null);
                    Block.Release(core);
                });
        },
        ["Map"] = () =>
        {
            UnsafeType.Map<int, int>* core = UnsafeType.Map<int, int>.Create(4);
            return new(*core, item => core->Add(item, item), () => Drain(core->GetEnumerator(), (Pair p) => p.Key),
                Check: () => Invariants.CheckTree(((Layouts.Map*)core)->SortedSet),
                FreeHeader: () => Block.Release(core));
        },
        ["MultiMap"] = () =>
        {
            UnsafeType.MultiMap<int, int>* core = UnsafeType.MultiMap<int, int>.Create(4, 2);
            return new(*core, item => core->Add(item, item), () => Drain(core->GetEnumerator(), (MultiPair p) => p.Key),
                Check: () => Invariants.CheckTree(((Layouts.MultiMap*)core)->SortedSet),
                FreeHeader: () => Block.Release(core));
        },
    };

    public static TheoryData<string> Names => [.. Makers.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_copy_boxed_as_an_interface_works_on_the_core_itself(string name)
    {
        Boxed core = Makers[name]();

        // The copy goes stale: the arrays move and the tree is reshaped under it.
        for (int item = 1; item <= 40; item++)
        {
            core.Add(item);
        }

        int[] expected = [.. Enumerable.Range(1, 40)];
        if (core.Box is ICollection<int> items)
        {
            items.Add(100);
            Assert.All(Enumerable.Range(1, 20), half => Assert.True(items.Remove(2 * half)));
            Assert.Equal((21, true, false), (items.Count, items.Contains(100), items.Contains(2)));
            expected = [.. expected.Where(item => item % 2 == 1), 100];
            var array = new int[21];
            if (name == "SortedSet")
            {
                items.CopyTo(array, 0);
                Assert.Equal(expected, array);
            }
            else
            {
                Assert.Throws<NotImplementedException>(() => items.CopyTo(array, 0));
            }
        }

        Assert.Equal(expected, core.Read().Order());
        Assert.Equal(expected, ReadThrough(core.Box).Order());
        core.Check();
        if (core.Box is ICollection<int> emptied)
        {
            emptied.Clear();
            Assert.Equal((0, 0), (emptied.Count, core.Read().Length));
            core.Check();
        }

        if (core.Box is IPool pooled)
        {
            core.Add(1);
            pooled.OnReturnToPool();
            Assert.Empty(core.Read());
        }

        // Disposed through the copy, the core gives back the blocks that it holds now, and only its header is left.
        ((IDisposable)core.Box).Dispose();
        core.FreeHeader();
    }

    // Not by a query: handed a collection, a query would copy it with CopyTo.
    private static int[] ReadThrough(object box) => box switch
    {
        IEnumerable<int> items => Drain(items.GetEnumerator(), (int item) => item),
        IEnumerable<Pair> pairs => Drain(pairs.GetEnumerator(), (Pair pair) => pair.Key),
        IEnumerable<MultiPair> pairs => Drain(pairs.GetEnumerator(), (MultiPair pair) => pair.Key),
        _ => throw new ArgumentOutOfRangeException(nameof(box)),
    };

    // Generic, so that a core's own enumerator is used in place and not boxed.
    private static int[] Drain<TItem, TEnumerator>(TEnumerator items, Func<TItem, int> key)
        where TEnumerator : IEnumerator<TItem>
    {
        var read = new Model.List<int>();
        while (items.MoveNext())
        {
            read.Add(key(items.Current));
        }

        items.Dispose();
        return [.. read];
    }

    /// <summary>A core as its interfaces see it, and the same core in place.</summary>
    private sealed record Boxed(object Box, Action<int> Add, Func<int[]> Read, Action Check, Action FreeHeader);
}
