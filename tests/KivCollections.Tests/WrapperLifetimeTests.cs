/*
 * Checks how long the collection wrappers and their heap blocks live: through disposal and
 * revival, under enumerators that outlast their wrapper, and when the garbage collector takes a
 * dropped wrapper. Many tests compare readings of Heap.LiveBytes, and several expect exactly 0, so
 * one block left behind makes them fail. Wrappers that are to be collected are created in methods
 * that may not be inlined, so that no reference to them lingers in the caller's frame. LastUse and
 * Prepared bring a wrapper to its last use, during which Heap.OnRequest forces a collection.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace KivCollections.Tests;

public class WrapperLifetimeTests : HeapTest
{
    // Each row fills a wrapper to just before the point where its next use asks the heap for a block.
    private static readonly Dictionary<string, Action<Action>> LastUses = new()
    {
        ["List.Add"] = LastUse(() => new List<int>(4), 4, list => list.Add(0)),
        ["List.Capacity"] = LastUse(() => new List<int>(), 0, list => list.Capacity = 50),
        ["Stack.Push"] = LastUse(() => new Stack<int>(), 10, stack => stack.Push(0)),
        ["Queue.Enqueue"] = LastUse(() => new Queue<int>(1), 1, queue => queue.Enqueue(0)),
        ["HashSet.Add"] = LastUse(() => new HashSet<int>(3), 3, set => set.Add(set.Count)),
        ["UnOrderMap[]"] = LastUse(() => new UnOrderMap<int, int>(), 3, map => map[map.Count] = 0),
        ["Map.Clear"] = LastUse(() => new Map<int, int>(), 0, map => map.Clear()),
        ["MultiMap.Remove"] = LastUse(FortyKeys, 10, map => map.Remove(map.Count)),
    };

    /// <summary>
    /// The theory passes only the keys and the test looks the delegate up again, so a row added to
    /// LastUses is tested without another change.
    /// </summary>
    public static TheoryData<string> Operations => [.. LastUses.Keys];

    [Theory]
    [MemberData(nameof(Wrapper.Names), MemberType = typeof(Wrapper))]
    public void A_disposed_wrapper_holds_nothing_and_throws_until_it_is_revived(string name)
    {
        var wrapper = Wrapper.Create(name);
        using INativeCollectionClass collection = wrapper.Collection;
        long empty = Heap.LiveBytes;
        wrapper.Add(1);
        long filled = Heap.LiveBytes;
        // Reviving a wrapper that is still alive must change nothing: the bytes stay as they were
        // with the element in it.
        collection.ReInit();
        Assert.Equal((false, filled), (collection.IsDisposed, Heap.LiveBytes));

        collection.Dispose();
        collection.Dispose();
        // LiveBytes is compared with 0 and not with the reading of the empty wrapper, so what the
        // constructor took has to be gone too, and the second Dispose must not free it again.
        Assert.Equal((true, 0), (collection.IsDisposed, Heap.LiveBytes));
        Assert.Throws<ObjectDisposedException>(() => wrapper.Count());

        collection.ReInit();
        Assert.Equal((false, 0, empty), (collection.IsDisposed, wrapper.Count(), Heap.LiveBytes));
    }

    [Fact]
    public unsafe void The_wrappers_start_from_their_stated_defaults()
    {
        using var each = new OneOfEach();
        using var pool = new NativePool<PoolRecord>();
        Layouts.MultiMap* multiCore = Cores.Of<Layouts.MultiMap>(each.Multi);
        // Expected and actual values pair up by position: 10 for list, stack and queue, 11 for the
        // hash set, 3 for the unordered map, 64 for the four block sizes and 200 for the two pool
        // limits. A value inserted in one list must go to the same place in the other.
        Assert.Equal(
            [10, 10, 10, 11, 3, 64, 64, 64, 64, 200, 200],
            [
                each.List.Capacity, Cores.Of<Layouts.Stack>(each.Stack)->ArrayLength,
                Cores.Of<Layouts.Queue>(each.Queue)->Length, Cores.Of<Layouts.HashTable>(each.Set)->EntryLength,
                Cores.Of<Layouts.HashTable>(each.Hashed)->EntryLength,
                Cores.Of<Layouts.SortedSet>(each.Sorted)->NodePool->BlockSize,
                Cores.Of<Layouts.Map>(each.Map)->SortedSet->NodePool->BlockSize,
                multiCore->SortedSet->NodePool->BlockSize, multiCore->ListPool->BlockSize,
                multiCore->ListStackPool->MaxSize, Cores.Of<Layouts.StackPool>(pool)->MaxSize,
            ]);
    }

    [Fact]
    public void Revival_uses_the_constructors_arguments_except_in_the_hash_set()
    {
        INativeCollectionClass[] keepers =
        [
            new List<int>(50), new Stack<int>(50), new Queue<int>(50), new UnOrderMap<int, int>(50),
            new SortedSet<int>(5), new Map<int, int>(5), new MultiMap<int, int>(500, 5),
        ];
        // One reading covers all seven wrappers. It comes back after the revival only if they
        // again take the sizes passed here, such as 50, and not their defaults.
        long before = Heap.LiveBytes;
        Array.ForEach(keepers, collection => collection.Dispose());
        Array.ForEach(keepers, collection => collection.ReInit());
        Assert.Equal(before, Heap.LiveBytes);
        // The keepers must be gone before the hash set is measured, because the last assertion
        // compares the whole heap with the size of that one set.
        Array.ForEach(keepers, collection => collection.Dispose());

        using var set = new HashSet<int>(500);
        set.Dispose();
        set.ReInit();
        // That is 232 bytes. The 11 is the entry length that the defaults test expects of a hash
        // set, so the 500 passed to the constructor plays no part after a revival.
        Assert.Equal(56 + (11 * (4 + 12)), Heap.LiveBytes);
    }

    [Theory]
    [MemberData(nameof(Wrapper.Enumerables), MemberType = typeof(Wrapper))]
    public void An_enumerator_throws_once_its_wrapper_was_disposed_even_after_a_revival(string name)
    {
        var wrapper = Wrapper.Create(name);
        using INativeCollectionClass collection = wrapper.Collection;
        wrapper.Add(1);
        IEnumerator early = ((IEnumerable)collection).GetEnumerator();
        // One enumerator is disposed before its first step, and twice, which must do no harm; the
        // other is in the middle of its walk when the wrapper goes.
        IEnumerator late = ((IEnumerable)collection).GetEnumerator();
        Assert.True(late.MoveNext());
        ((IDisposable)early).Dispose();
        ((IDisposable)early).Dispose();

        collection.Dispose();
        Assert.Throws<ObjectDisposedException>(() => late.MoveNext());
        Assert.Throws<ObjectDisposedException>(((IEnumerable)collection).GetEnumerator);

        collection.ReInit();
        // The wrapper is alive again here, so asking it for IsDisposed is not enough: the
        // enumerator has to notice that it belongs to an earlier life.
        Assert.Throws<ObjectDisposedException>(() => late.MoveNext());
        Assert.Throws<ObjectDisposedException>(() => late.Current);
        Assert.Throws<ObjectDisposedException>(late.Reset);
        ((IDisposable)late).Dispose();
        ((IDisposable)late).Dispose();
    }

    [Theory]
    [MemberData(nameof(Wrapper.Finalisables), MemberType = typeof(Wrapper))]
    public void A_dropped_wrapper_is_finalised_and_so_is_a_revived_one(string name)
    {
        Drop(name, collection => { });
        // Drop still holds the wrapper during this callback, so the collection in the middle
        // cannot take it. After ReInit, Drop adds an element, and only a finaliser that is due
        // again can free its block.
        Drop(name, collection =>
        {
            collection.Dispose();
            CollectGarbage();
            collection.ReInit();
        });
        CollectGarbage();
        Assert.Equal(0, Heap.LiveBytes);
    }

    [Fact]
    public void A_wrapper_revived_after_its_finaliser_ran_is_finalised_again()
    {
        // The weak reference tracks resurrection, so its Target can still be read after the
        // finaliser has run.
        WeakReference finalised = Drop("List", collection => { });
        CollectGarbage();
        Revive(finalised);
        CollectGarbage();
        Assert.Equal(0, Heap.LiveBytes);

        [MethodImpl(MethodImplOptions.NoInlining)]
        static void Revive(WeakReference reference)
        {
            var list = (List<int>)reference.Target!;
            // This shows that the finaliser has already run; otherwise ReInit would meet a living
            // wrapper and the test would prove nothing about a second finalisation.
            Assert.True(list.IsDisposed);
            list.ReInit();
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_wrapper_is_not_finalised_under_its_last_operation(string operation)
    {
        var freedMeanwhile = new Model.List<long>();
        // The hook is set between the preparation and the last use, so it fires only for blocks
        // requested from then on. For List.Add, four adds fill the capacity of 4, the hook is set,
        // and the fifth add has to grow the list while nothing but that call refers to it.
        LastUses[operation](() => Heap.OnRequest = () =>
        {
            long before = Heap.LiveBytes;
            CollectGarbage();
            freedMeanwhile.Add(before - Heap.LiveBytes);
        });
        // Distinct gives a single 0 only if the last use did ask for a block and no collection
        // under it freed anything. Without a request the list would be empty and the test would
        // fail.
        Assert.Equal([0], freedMeanwhile.Distinct());
    }

    [Fact]
    public void A_wrapper_is_not_finalised_under_an_enumeration()
    {
        int sum = 0;
        // The list is reachable through the loop alone, so its enumerator has to keep it alive.
        // Three items of 7 give 21, and the value 1 of the one pair read below makes 22.
        foreach (int item in Prepared(() => new List<int>(), 3, list => list.Add(7)))
        {
            CollectGarbage();
            sum += item;
        }

        // The pair points into the map, and is used after the enumerator's last step.
        foreach (UnsafeType.MultiMapPair<int, int> pair in FortyKeys())
        {
            CollectGarbage();
            sum += pair.Value[0];
            break;
        }

        Assert.Equal(22, sum);
    }

    /// <summary>
    /// These are the wrappers whose cores the defaults test reads through a sorted set.
    /// </summary>
    public static TheoryData<string> Ordered => ["SortedSet", "Map", "MultiMap"];

    [Theory]
    [MemberData(nameof(Ordered))]
    public void A_walk_left_open_over_a_disposed_wrapper_releases_the_rest_when_it_is_disposed(string name)
    {
        var wrapper = Wrapper.Create(name);
        var collection = (IEnumerable)wrapper.Collection;
        long empty = Heap.LiveBytes;
        for (int key = 0; key < 100; key++)
        {
            wrapper.Add(key);
        }

        IEnumerator open = collection.GetEnumerator();
        Assert.True(open.MoveNext());
        // Read with the walk under way, so taking the empty wrapper's bytes off it leaves what the
        // 100 elements and the walk took together.
        long walking = Heap.LiveBytes;
        ((INativeCollectionClass)collection).Dispose();

        // The nodes went at once: what the open walk still holds is less than the elements took.
        Assert.InRange(Heap.LiveBytes, 1, walking - empty);

        ((IDisposable)open).Dispose();
        // The walk has to give back its last blocks by itself, although the wrapper was disposed
        // before it.
        Assert.Equal(0, Heap.LiveBytes);
    }

    [Theory]
    [InlineData("Map")]
    [InlineData("MultiMap")]
    public void A_dropped_wrapper_with_a_walk_left_open_is_finalised_and_the_walk_keeps_only_its_stack(string name)
    {
        // The core's own enumerator holds the loan of a stack but not the wrapper, as one left undisposed does.
        IDisposable walk = OpenWalkOfDropped(name);
        long held = Heap.LiveBytes;
        CollectGarbage();
        CollectGarbage();

        // The stack, the set's header through which it goes back, and the pool that it goes back to.
        Assert.InRange(Heap.LiveBytes, 1, 2_000);
        // Makes sure that the 100,000 keys really took up memory, at least ten bytes each, so that
        // the drop below 2,000 means something.
        Assert.True(held > 1_000_000, $"{held} bytes held");

        walk.Dispose();
        Assert.Equal(0, Heap.LiveBytes);

        // Kept out of line so that neither the wrapper nor its outer enumerator, which would keep
        // it alive, is left in the test's frame; only the core enumerator gets out.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static IDisposable OpenWalkOfDropped(string name)
        {
            var wrapper = Wrapper.Create(name);
            for (int key = 0; key < 100_000; key++)
            {
                wrapper.Add(key);
            }

            object enumerator = ((IEnumerable)wrapper.Collection).GetEnumerator();
            var core = (IEnumerator)enumerator.GetType()
                .GetField("_core", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(enumerator)!;
            Assert.True(core.MoveNext());
            return (IDisposable)core;
        }
    }

    [Fact]
    public void Working_with_the_collections_allocates_nothing_on_the_collected_heap()
    {
        using var each = new OneOfEach();
        // One round adds, walks and removes, and leaves every collection empty, so that the second
        // round repeats the first exactly. The code in it must not allocate either: a lambda that
        // captures something or an interpolated message would be counted.
        long Allocated()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            each.List.Add(1);
            each.Stack.Push(1);
            each.Queue.Enqueue(1);
            each.Set.Add(1);
            each.Hashed[1] = 1;
            each.Sorted.Add(1);
            each.Map[1] = 1;
            each.Multi.Add(1, 1);
            foreach (UnsafeType.MultiMapPair<int, int> pair in each.Multi)
            {
                foreach (int item in each.List)
                {
                    // Emptying Hashed and Sorted here means that the later loops over them add
                    // nothing to the sum.
                    Assert.True(
                        each.Stack.Contains(item) && each.Hashed.Remove(pair.Key) && each.Sorted.Remove(item));
                }
            }

            long sum = 0;
            foreach (int item in each.Set)
            {
                sum += item + each.Queue.Peek() + each.Map[item];
            }

            foreach (MapPair<int, int> pair in each.Map)
            {
                sum += pair.Value;
            }

            foreach (MapPair<int, int> pair in each.Hashed)
            {
                sum += pair.Value;
            }

            foreach (int item in each.Sorted)
            {
                sum += item;
            }

            sum += each.Stack.Pop() + each.Queue.Dequeue();
            // The sum is 6: the set's item, the queue's head and the map's value give 3, the walk
            // over the map 1, and the popped and dequeued items 2.
            Assert.True(sum == 6 && each.List.Remove(1) && each.Multi.Remove(1, 1) && each.Set.Remove(1) &&
                each.Map.Remove(1));
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first round lets the test heap note down the blocks that are then reused.
        Allocated();
        Assert.Equal(0, Allocated());
    }

    /// <summary>
    /// The element is added after the callback, so the callback must hand the wrapper back alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Drop(string name, Action<INativeCollectionClass> use)
    {
        var wrapper = Wrapper.Create(name);
        use(wrapper.Collection);
        wrapper.Add(1);
        return new WeakReference(wrapper.Collection, trackResurrection: true);
    }

    /// <summary>
    /// The same action serves for filling and for the last use: it runs usesBefore times, then
    /// beforeLast is called, then it runs once more on the returned wrapper, which no variable here
    /// holds.
    /// </summary>
    private static Action<Action> LastUse<T>(Func<T> create, int usesBefore, Action<T> use) =>
        beforeLast => use(Prepared(create, usesBefore, use, beforeLast));

    /// <summary>
    /// Runs the optional callback after the last step and just before handing the collection over.
    /// Inlined, its local could stay in the caller's frame and keep the collection alive, and the
    /// finaliser tests would pass without cause.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static T Prepared<T>(Func<T> create, int times, Action<T> step, Action? then = null)
    {
        T collection = create();
        for (int done = 0; done < times; done++)
        {
            step(collection);
        }

        then?.Invoke();
        return collection;
    }

    /// <summary>
    /// Count + 1 gives a fresh key each time, so the keys are 1 to 40, each with the value 1.
    /// Removing by Count then takes 40 first and works downwards.
    /// </summary>
    private static MultiMap<int, int> FortyKeys() =>
        Prepared(() => new MultiMap<int, int>(), 40, map => map.Add(map.Count + 1, 1));
}
