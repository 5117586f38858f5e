/*
 * Tests the native list, mostly through a raw pointer to a list of 1, 2 and 3 that the constructor
 * builds afresh for each test. The random test applies the same edits to a model list and compares
 * the contents after each step. The other tests cover arguments that lie in the list's own memory,
 * slots beyond the count, enumerators that outlive changes, copied headers and misuse.
 */
namespace KivCollections.Tests;

public unsafe class ListTests : HeapTest
{
    private readonly UnsafeType.List<int>* _list;

    public ListTests()
    {
        _list = Own(UnsafeType.List<int>.Create());
        _list->AddRange([1, 2, 3]);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_core_follows_its_model(int seed)
    {
        Model.List<int> model = [1, 2, 3];
        var random = new Random(seed);
        for (int step = 0; step < 3000; step++)
        {
            int item = random.Next(100);
            // The index may equal the count, so appending by insertion is covered too.
            int index = random.Next(model.Count + 1);
            int[] range = [.. Enumerable.Range(item, random.Next(5))];
            // Cuts the length to what lies behind the index, since RemoveRange refuses more; it
            // may be 0.
            int span = Math.Min(range.Length, model.Count - index);
            switch (ShouldAdd(random, step), step % 2 == 0)
            {
                case (true, true):
                    _list->Insert(index, item);
                    model.Insert(index, item);
                    break;
                case (true, false):
                    _list->InsertRange(index, range);
                    model.InsertRange(index, range);
                    break;
                case (false, true):
                    _list->RemoveRange(index, span);
                    model.RemoveRange(index, span);
                    break;
                case (false, false):
                    // Removal goes by value and often misses, so the returned flag is compared as
                    // well as the contents.
                    Assert.Equal(model.Remove(item), _list->Remove(item));
                    break;
            }

            Assert.True(_list->WrittenSpan.SequenceEqual([.. model]));
        }
    }

    [Fact]
    public void The_wrapper_reads_and_writes_through_to_its_core()
    {
        using var list = new List<Tagged> { new(5), new(6), new(5, Tag: 1), new(7) };
        list[1] = new Tagged(8);
        Assert.Equal((3, -1, true), (list.IndexOf(new(7)), list.IndexOf(new(6)), list.Contains(new(8))));
        // Equality ignores the tag, so this removes the first 5, whose tag is 0, and not the one
        // named. With the 8 gone as well, 5 with tag 1 and 7 remain.
        Assert.True(list.Remove(new(5, Tag: 1)));
        list.RemoveAt(0);
        Assert.Equal([(5, 1), (7, 0)], list.Select(item => (item.Key, item.Tag)));

        list.Clear();
        // Clearing drops the items but keeps the allocated room.
        Assert.Equal((0, 10, false), (list.Count, list.Capacity, list.IsReadOnly));
    }

    [Fact]
    public void An_element_of_a_full_list_can_be_added_to_it_again()
    {
        // Shrinking to the exact count makes the next add reallocate. Its argument refers to the
        // old array, so the value must be read before that array is given up.
        _list->Capacity = 3;
        _list->AddRef(in (*_list)[0]);
        Assert.Equal([1, 2, 3, 1], _list->WrittenSpan.ToArray());
    }

    [Theory]
    [InlineData(3, 1, 0, new[] { 1, 1, 2, 3, 2, 3 })]
    [InlineData(3, 3, 0, new[] { 1, 2, 3, 1, 2, 3 })]
    [InlineData(9, 0, 1, new[] { 2, 3, 1, 2, 3 })]
    [InlineData(9, 1, 0, new[] { 1, 1, 2, 3, 2, 3 })]
    public void A_range_of_the_list_can_be_inserted_into_it(int capacity, int index, int from, int[] expected)
    {
        _list->Capacity = capacity;
        // With capacity 3 the source lies in the block being replaced. With capacity 9 the tail
        // shifts in place: at index 1 the source is split, 1 staying put while 2 and 3 move up by
        // three, and at index 0 the whole source moves. A plain copy from the old address would
        // read overwritten items.
        _list->InsertRange(index, _list->WrittenSpan[from..]);
        Assert.Equal(expected, _list->WrittenSpan.ToArray());
    }

    [Fact]
    public void Resizing_zeroes_only_new_slots_and_filling_zeroes_all()
    {
        // Slot 3 is past the count but inside the total span; its 9 shows that a resize carries
        // over uncounted slots as well.
        _list->TotalSpan[3] = 9;
        _list->ResizeWithDefaultValue(6);
        Assert.Equal([1, 2, 3, 9, 0, 0], _list->TotalSpan.ToArray());
        _list->ResizeWithDefaultValue(4);
        Assert.Equal(3, _list->Count);

        _list->FillDefaultValue();
        // Filling also raises the count from 3 to the capacity of 4, so the written span now
        // covers all slots.
        Assert.Equal([0, 0, 0, 0], _list->WrittenSpan.ToArray());
    }

    [Fact]
    public void An_enumerator_sees_additions_and_stops_when_the_list_shrinks_below_it()
    {
        UnsafeType.List<int>.Enumerator items = _list->GetEnumerator();
        _list->AddRange([4, 5]);
        // The loop reads the added items and stops on 4, with the enumerator four elements in.
        while (items.MoveNext() && items.Current < 4)
        {
        }

        _list->RemoveRange(0, 3);
        // Only 4 and 5 are left, so the position lies beyond the count. The move fails without an
        // exception, and Current keeps the last value read.
        Assert.Equal((false, 4), (items.MoveNext(), items.Current));
        items.Reset();
        Assert.Equal((0, true, 4), (items.Current, items.MoveNext(), items.Current));
    }

    [Fact]
    public void A_copy_of_the_header_has_the_text_of_the_list_as_it_is_now()
    {
        UnsafeType.List<int> copy = *_list;
        _list->AddRange([4, 5]);
        // The copy was taken at three items, yet its text shows five: ToString goes back to the
        // live list and does not rely on the copied fields.
        Assert.Equal("1  2  3  4  5  ", copy.ToString());
        Assert.Equal((5, 5), (((Layouts.List*)_list)->Count, ((Layouts.List*)_list)->Items[4]));
    }

    /// <summary>
    /// Insertion accepts an index equal to the count, so 4 is the first refused there, while
    /// reading and removing already refuse 3. An empty range does not excuse a bad index. 2 +
    /// int.MaxValue would wrap to a negative int, so a range check that simply adds the two would
    /// let it pass.
    /// </summary>
    [Fact]
    public void Misuse_is_reported_under_its_key_and_changes_nothing()
    {
        (string? Key, Action Misuse)[] cases =
        [
            ("IndexMustBeLess", () => _ = (*_list)[3]),
            ("IndexMustBeLess", () => _ = (*_list)[-1]),
            ("IndexMustBeLess", () => _list->RemoveAt(3)),
            ("IndexMustBeLess", () => Own(UnsafeType.List<int>.Create())->RemoveAt(-1)),
            ("IndexMustBeLess", () => _list->Insert(4, 0)),
            ("IndexMustBeLess", () => _list->Insert(-1, 0)),
            ("ListIndexOutOfRange", () => _list->InsertRange(4, [])),
            ("ListIndexOutOfRange", () => _list->RemoveRange(-1, 0)),
            ("ListIndexOutOfRange", () => _list->RemoveRange(0, -1)),
            ("ListIndexOutOfRange", () => _list->RemoveRange(2, int.MaxValue)),
            ("SmallCapacity", () => _list->Capacity = 2),
            ("SmallCapacity", () => _list->ResizeWithDefaultValue(2)),
            ("SmallCapacity", () => Own(UnsafeType.List<int>.Create())->Capacity = 0),
            (null, () => UnsafeType.List<int>.Create(-1)),
            (null, () => UnsafeType.List<int>.AllocFromMemoryPool(null, -1)),
        ];
        Assert.All(cases, row => AssertFails<ArgumentOutOfRangeException>(row.Key, row.Misuse));
        Assert.Throws<NotImplementedException>(() => _list->CopyTo(new int[3], 0));
        Assert.Equal([1, 2, 3], _list->WrittenSpan.ToArray());
    }
}
