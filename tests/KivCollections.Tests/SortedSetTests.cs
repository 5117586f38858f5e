/*
 * Tests a native red-black sorted set, mostly through a pointer to its core and in places through
 * the managed wrappers. Each test starts with an empty core on the test heap; Fill adds 1 up to a
 * count, and Fields reads the same memory through a mirror struct. Random and ordered runs check
 * the whole tree after each change, while the enumerator tests follow version checks, pooled
 * stacks and disposal. The base class destroys the core afterwards and then looks for leaks and
 * stray writes, so a test can fail after its own asserts have passed.
 */
using System.Collections;
using Core = KivCollections.UnsafeType.SortedSet<int>;

namespace KivCollections.Tests;

public unsafe class SortedSetTests : HeapTest
{
    private const string VersionChanged = "_version != _tree.version";

    private readonly Core* _set;

    /// <summary>
    /// The base constructor has already put the test heap in place when this body runs, so the
    /// core's blocks come from there. Own has the core destroyed before the leak check.
    /// </summary>
    public SortedSetTests() => _set = Own(Core.Create(4));

    /// <summary>
    /// A cast, not a copy: it shows the live fields, and it is right only while Layouts.SortedSet
    /// has the core's field order and types.
    /// </summary>
    private Layouts.SortedSet* Fields => (Layouts.SortedSet*)_set;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_tree_follows_its_model_and_stays_red_black(int seed)
    {
        var model = new Model.SortedSet<int>();
        var random = new Random(seed);
        for (int step = 0; step < 10_000; step++)
        {
            // The range grows with the seed, to 40, 160 and 360 values. It is small beside 10,000
            // steps, so duplicates to add and present items to remove come up often.
            int item = random.Next(seed * seed * 40);
            Assert.Equal(model.Contains(item), _set->Contains(item));
            Assert.True(ShouldAdd(random, step)
                ? model.Add(item) == _set->Add(item)
                : model.Remove(item) == _set->Remove(item));
            Invariants.CheckTree(Fields);
            Assert.True(model.SequenceEqual(*_set));
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, -1)]
    [InlineData(-1, 1)]
    public void Filling_and_emptying_in_order_keeps_the_tree_balanced(int addSign, int removeSign)
    {
        // The range from -200 to 200 is its own mirror image, so a sign turns the order round but
        // leaves the same 401 items. With equal signs the oldest item goes first, with different
        // signs the newest.
        foreach (int item in Enumerable.Range(-200, 401))
        {
            _set->Add(item * addSign);
            Invariants.CheckTree(Fields);
        }

        Assert.Equal((-200, 200), (_set->Min, _set->Max));
        foreach (int item in Enumerable.Range(-200, 401))
        {
            Assert.True(_set->Remove(item * removeSign));
            Invariants.CheckTree(Fields);
        }

        Assert.Equal((null, null, ""), (_set->Min, _set->Max, _set->ToString()));
    }

    // A star marks a red node.
    [Theory]
    [InlineData(3, null, "(1* 2 3*)")]
    [InlineData(4, null, "(1 2 (. 3 4*))")]
    [InlineData(8, null, "((1 2* 3) 4 (5 6* (. 7 8*)))")]
    [InlineData(8, 1, "((. 2 3*) 4 (5 6* (. 7 8*)))")]
    [InlineData(8, 4, "((1 2* 3) 5 (6 7* 8))")]
    public void The_tree_is_balanced_on_the_way_down(int count, int? removed, string shape)
    {
        // With 4 items, 2 stays at the root, 1 and 3 turn black, and 4 hangs red below 3. Taking 4
        // out of 8 items brings its successor 5 to the root, and the right side is recoloured
        // around 7.
        Fill(count);
        if (removed is int item)
        {
            _set->Remove(item);
        }

        Assert.Equal(shape, Shape(Fields->Root));
    }

    [Fact]
    public void Every_attempted_change_stops_an_enumeration_except_a_removal_from_an_empty_set()
    {
        Assert.Equal((false, 0), (_set->Remove(1), Fields->Version));
        // The first two leave the elements as they are, by adding a duplicate and removing a
        // missing item, yet they must count as changes.
        Action[] changes =
        [
            () => _set->Add(1), () => _set->Remove(9), () => _set->Remove(2), () => _set->UpdateVersion(),
            () => _set->Clear(),
        ];
        Fill(3);
        Assert.All(changes, change =>
        {
            using IEnumerator<int> items = _set->GetEnumerator();
            items.MoveNext();
            change();
            AssertFails<InvalidOperationException>(VersionChanged, () => items.MoveNext());
            AssertFails<InvalidOperationException>(VersionChanged, () => _ = items.Current);
            AssertFails<InvalidOperationException>(VersionChanged, items.Reset);
        });
        // Three adds from Fill and one step for each of the five changes: 3 + 5 = 8.
        Assert.Equal(8, Fields->Version);
    }

    [Fact]
    public void An_enumerator_has_no_element_outside_its_steps_and_can_start_again()
    {
        Fill(2);
        // The interface variable holds one box, so the calls below all move the same enumerator.
        // In reverse it gives 2, then 1.
        IEnumerator<int> items = new Core.Enumerator(_set, reverse: true);
        AssertFails<InvalidOperationException>("_current == null", () => _ = ((IEnumerator)items).Current);
        // Tuple parts run from left to right: before the first step the typed Current answers 0
        // where the untyped one threw, then the step is taken and 2 is there.
        Assert.Equal((0, true, 2), (items.Current, items.MoveNext(), items.Current));
        items.Reset();
        Assert.Equal((true, true, 1), (items.MoveNext(), items.MoveNext(), items.Current));
        Assert.Equal((false, 0), (items.MoveNext(), items.Current));

        items.Dispose();
        Assert.Throws<ObjectDisposedException>(() => items.MoveNext());
    }

    [Fact]
    public void Enumerations_share_two_pooled_stacks_and_clearing_leaves_one()
    {
        Fill(20);
        // 20 * 20 * 20 = 8000, so nested enumerations of one set must not disturb each other.
        Assert.Equal(8000, (*_set).SelectMany(_ => *_set).SelectMany(_ => *_set).Count());
        Assert.Equal(2, Fields->StackPool->Stack->Count);

        _set->Clear();
        Invariants.CheckTree(Fields);
        // Read after the clearing, so that the equal number below shows that enumerating the empty
        // set asked for no new native block.
        int requests = Heap.Requests;
        Assert.Empty(*_set);
        Assert.Equal((1, requests), (Fields->StackPool->Stack->Count, Heap.Requests));
    }

    public static TheoryData<string, string> DisposalOrders => new()
    {
        { "core", "twice" }, { "core", "lent again" },
        { "SortedSet", "twice" }, { "SortedSet", "lent again" }, { "SortedSet", "lent again, owner gone" },
        { "Map", "twice" }, { "Map", "lent again" }, { "Map", "lent again, owner gone" },
        { "MultiMap", "twice" }, { "MultiMap", "lent again" }, { "MultiMap", "lent again, owner gone" },
    };

    // A copy is disposed second: right after the first, after the stack has gone to a new enumerator, or after that
    // and the disposal of the collection too. The heap check at the end catches a stack released twice.
    [Theory]
    [MemberData(nameof(DisposalOrders))]
    public void Copies_of_an_enumerator_give_its_stack_back_once_whatever_the_order(string kind, string order)
    {
        (Func<(IEnumerator, IEnumerator)> enumerate, INativeCollectionClass? owner) = OneTwoThree(kind);
        using INativeCollectionClass? _ = owner;
        (IEnumerator first, IEnumerator copy) = enumerate();
        End(first);
        // The heir is made between the two disposals, once the first has given its stack back. If
        // the copy gave it back again, a stack in use would land in the pool.
        IEnumerator? heir = order == "twice" ? null : enumerate().Item1;
        if (order == "lent again, owner gone")
        {
            // DisposalOrders never pairs the core with this order, so owner is not null here. The
            // using declaration disposes the collection a second time at the end, which must do no
            // harm.
            owner!.Dispose();
        }

        End(copy);
        if (order == "lent again, owner gone")
        {
            // The heir outlives its collection, so its disposal may not rely on the pool still
            // being there. Nothing is left to enumerate, hence the early return.
            End(heir!);
            return;
        }

        // So two enumerations at once walk on stacks of their own.
        IEnumerator[] both = [heir ?? enumerate().Item1, enumerate().Item1];
        // Even steps move one enumerator and odd steps the other. Each gives 1, 2, 3 and then 0
        // for its end; a shared stack would upset this pattern.
        Assert.Equal([1, 1, 2, 2, 3, 3, 0, 0], Enumerable.Range(0, 8).Select(step =>
        {
            IEnumerator items = both[step % 2];
            return items.MoveNext() ? Key(items.Current) : 0;
        }));
        Array.ForEach(both, End);
    }

    [Fact]
    public void The_stack_the_set_and_its_enumerator_keep_their_sizes_and_field_offsets()
    {
        // These sizes assume 8-byte pointers. The stack needs 8 + 3 * 4 = 20 bytes, rounded up to
        // 24; the set fills six 8-byte slots and the enumerator five, because a lone int or bool
        // is padded up to the next pointer.
        Assert.Equal([24, 48, 40], [sizeof(UnsafeType.Stack<IntPtr>), sizeof(Core), sizeof(Core.Enumerator)]);
        Fill(3);
        _set->UpdateVersion();
        Core.Enumerator forward = _set->GetEnumerator(), backward = new(_set, reverse: true);
        Assert.True(forward.MoveNext() && backward.MoveNext());
        var ahead = (Layouts.Enumerator*)&forward;
        var behind = (Layouts.Enumerator*)&backward;
        // Version 4 comes from three adds and UpdateVersion. The backward walk went past the root
        // 2 to reach 3, so its stack holds just that root.
        Assert.Equal(
            ((nint)_set, 3, 4, 4, (nint)backward.CurrentPointer, 1, (nint)Fields->Root, (false, true)),
            ((nint)behind->Tree, Fields->Count, Fields->Version, behind->Version, (nint)behind->Current,
                behind->Stack->Count, *(nint*)behind->Stack->Array, (ahead->Reverse, behind->Reverse)));
        Assert.Equal((1, 3), (forward.Current, backward.Current));
        forward.Dispose();
        backward.Dispose();
    }

    /// <summary>
    /// The count is an upper limit: asking for 5 of 3 elements writes 3. An index equal to the
    /// array's length is accepted when the count is 0.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 0, 0, 1, 2, 3 })]
    [InlineData(1, 2, new[] { 0, 1, 2, 0, 0 })]
    [InlineData(0, 5, new[] { 1, 2, 3, 0, 0 })]
    [InlineData(5, 0, new[] { 0, 0, 0, 0, 0 })]
    public void Copying_writes_the_smallest_elements_and_nothing_else(int index, int count, int[] expected)
    {
        Fill(3);
        int[] array = new int[5];
        _set->CopyTo(array, index, count);
        Assert.Equal(expected, array);
    }

    /// <summary>
    /// The index is checked before the count, and the count before the room. Room is judged by the
    /// count asked for, not by the elements held: from index 1 only 4 cells remain for 5.
    /// int.MaxValue must be refused as well, although index + count would overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "index", "ArgumentOutOfRange_NeedNonNegNum")]
    [InlineData(9, -1, "count", "ArgumentOutOfRange_NeedNonNegNum")]
    [InlineData(1, 5, null, "Arg_ArrayPlusOffTooSmall")]
    [InlineData(1, int.MaxValue, null, "Arg_ArrayPlusOffTooSmall")]
    public void Copying_checks_its_arguments_in_order(int index, int count, string? argument, string message)
    {
        Fill(2);
        var error = Assert.ThrowsAny<ArgumentException>(() => _set->CopyTo(new int[5], index, count));
        Assert.Equal((argument, argument != null), (error.ParamName, error is ArgumentOutOfRangeException));
        // Only the start is compared, because ArgumentOutOfRangeException appends the parameter's
        // name to its message.
        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void A_walk_ends_when_its_visitor_says_so_or_throws()
    {
        // An empty set never calls the visitor, so the walk answers true even for one that would
        // refuse.
        Assert.True(_set->InOrderTreeWalk(_ => false));
        Fill(3);
        int last = 0;
        // Item 1 passes, and 2 fails and ends the walk before 3. The second tuple part is read
        // after the walk, so it sees the last item visited.
        Assert.Equal((false, 2), (_set->InOrderTreeWalk(node => (last = node->Item) < 2), last));
        Assert.True(_set->InOrderTreeWalk(_ => true));
        Assert.Throws<TimeoutException>(() => _set->InOrderTreeWalk(_ => throw new TimeoutException()));
        Assert.Equal("1 2 3 ", _set->ToString());
    }

    [Fact]
    public void A_deep_clone_has_the_same_shape_and_outlives_the_nodes_it_was_made_from()
    {
        Fill(30);
        string shape = Shape(Fields->Root);
        Core.Node* clone = _set->Root->DeepClone(30);
        // The clone's root holds the same item as the set's root, so equality must rest on more
        // than the item.
        Assert.Equal((true, false), (clone->Equals(in *clone), clone->Equals(in *_set->Root)));

        // The set is emptied first, so that a link from the clone back into the set's nodes could
        // show as a changed shape.
        _set->Clear();
        Assert.Equal(shape, Shape((Layouts.Node*)clone));
        Core.Node.ReleaseClone(clone);
    }

    [Fact]
    public void The_wrapper_holds_elements_that_the_runtime_lays_out_as_it_likes()
    {
        // ValueTuple has automatic layout, so the runtime may place the long before the byte. Five
        // additions with one duplicate leave four elements, and three after the removal below.
        using var set = new SortedSet<(byte, long)> { (2, 0), (1, 5), (3, 0), (1, 4), (2, 0) };
        Assert.Equal((true, false), (set.Remove((3, 0)), set.Contains((3, 0))));
        var array = new (byte, long)[4];
        set.CopyTo(array, 1);
        Assert.Equal([(0, 0), (1, 4), (1, 5), (2, 0)], array);
        Assert.Equal((array[1], array[3]), (set.Min!.Value, set.Max!.Value));
        Assert.Throws<ArgumentNullException>(() => set.CopyTo(null!, 0));
    }

    [Fact]
    public void A_comparison_that_throws_during_a_removal_leaves_the_set_usable()
    {
        // One element is needed, since an empty set has nothing to compare with. The sought -1 is
        // the receiver of CompareTo, which is the side that throws.
        using var set = new SortedSet<Touchy> { new(1) };
        Assert.Throws<ArithmeticException>(() => set.Remove(new(-1)));
        set.Add(new(2));
        Assert.Equal([1, 2], set.Select(item => item.Value));
    }

    /// <summary>
    /// IEnumerator has no Dispose of its own. The cast keeps the same box, so the call acts on that
    /// copy alone.
    /// </summary>
    private static void End(IEnumerator items) => ((IDisposable)items).Dispose();

    private static int Key(object item) => item switch
    {
        MapPair<int, int> pair => pair.Key,
        UnsafeType.MultiMapPair<int, int> pair => pair.Key,
        _ => (int)item,
    };

    // Two boxes of one enumerator: copies of it, as a caller may make by accident.
    private static (IEnumerator, IEnumerator) Twice<TEnumerator>(TEnumerator items)
        where TEnumerator : IEnumerator => (items, items);

    /// <summary>
    /// Answers a factory, so that a test can open further enumerators of the same collection; each
    /// call boxes one enumerator twice. The owner is null for the core, which Own already ends with
    /// the test.
    /// </summary>
    private (Func<(IEnumerator, IEnumerator)>, INativeCollectionClass?) OneTwoThree(string kind)
    {
        switch (kind)
        {
            case "core":
                Fill(3);
                return (() => Twice(_set->GetEnumerator()), null);
            case "SortedSet":
                var set = new SortedSet<int> { 1, 2, 3 };
                return (() => Twice(set.GetEnumerator()), set);
            case "Map":
                var map = new Map<int, int>();
                Array.ForEach([1, 2, 3], key => map.Add(key, key));
                return (() => Twice(map.GetEnumerator()), map);
            default:
                var multi = new MultiMap<int, int>();
                Array.ForEach([1, 2, 3], key => multi.Add(key, key));
                return (() => Twice(multi.GetEnumerator()), multi);
        }
    }

    private static string Shape(Layouts.Node* node)
    {
        if (node == null)
        {
            return ".";
        }

        string label = node->IsRed ? $"{node->Item}*" : $"{node->Item}";
        // Equal children mean a leaf, because only null can stand on both sides. A node with one
        // child shows a dot for the other, as in (. 3 4*).
        return node->Left == node->Right ? label : $"({Shape(node->Left)} {label} {Shape(node->Right)})";
    }

    /// <summary>
    /// The expected shapes rest on this ascending order of insertion.
    /// </summary>
    private void Fill(int count)
    {
        for (int item = 1; item <= count; item++)
        {
            _set->Add(item);
        }
    }

    private readonly record struct Touchy(int Value) : IComparable<Touchy>
    {
        public int CompareTo(Touchy other) => Value < 0 ? throw new ArithmeticException() : Value - other.Value;
    }
}
