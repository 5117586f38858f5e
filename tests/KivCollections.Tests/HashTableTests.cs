/*
 * Tests the native hash set and hash map, which share one chained table of buckets and entries.
 * The constructor gives each test a small set of 1, 8 and -1, and several tests read or damage its
 * raw memory through Fields. The random test instead drives a set and a map beside a Dictionary,
 * comparing lookups and counts at each step and the whole contents every hundred steps. The others
 * pin down slot reuse, which changes stop an enumeration, and how broken chains are reported.
 */
namespace KivCollections.Tests;

public unsafe class HashTableTests : HeapTest
{
    private readonly UnsafeType.HashSet<int>* _set;

    public HashTableTests()
    {
        // A request for 5 gives 7 buckets. 1 and 8 both fall into bucket 1 and form a chain, while
        // -1 sits alone in bucket 3, which gives the layout tests a fixed picture.
        _set = Own(UnsafeType.HashSet<int>.Create(5));
        Array.ForEach([1, 8, -1], item => _set->Add(item));
    }

    /// <summary>
    /// The cast holds only while the layout struct matches the real header field for field; the
    /// header size test below catches a field added to just one of them.
    /// </summary>
    private Layouts.HashTable* Fields => (Layouts.HashTable*)_set;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_set_and_the_map_follow_their_model_with_colliding_keys(int seed)
    {
        using var set = new HashSet<Tagged>(0);
        using var map = new UnOrderMap<Tagged, long>();
        var model = new Dictionary<Tagged, long>();
        var random = new Random(seed);
        for (int step = 1; step < 5000; step++)
        {
            // The step number serves as a tag that equality ignores, so it shows which of several
            // equal keys was stored.
            var key = new Tagged(random.Next(400), step);
            Assert.Equal(model.ContainsKey(key), set.Contains(key));
            // Reading a missing key through the map's indexer must give zero and must not add the
            // key, or the counts compared below would drift apart.
            Assert.Equal((model.ContainsKey(key), model.GetValueOrDefault(key)), (map.ContainsKey(key), map[key]));
            if (step % 1500 == 0)
            {
                set.Clear();
                map.Clear();
                model.Clear();
            }
            else if (ShouldAdd(random, step))
            {
                set.Add(key);
                // The assignment adds a new key or replaces the value of a present one, but the
                // key first stored stays, as in Dictionary. The tags compared below would reveal a
                // swapped key.
                model[key] = map[key] = step;
            }
            else
            {
                bool removed = model.Remove(key);
                Assert.Equal((removed, removed), (set.Remove(key), map.Remove(key)));
            }

            Assert.Equal((model.Count, model.Count), (set.Count, map.Count));
            if (step % 100 == 0)
            {
                Invariants.CheckTable(Cores.Of<Layouts.HashTable>(set), entryBytes: 16);
                // A map entry is eight bytes longer than the set's because of its long value.
                Invariants.CheckTable(Cores.Of<Layouts.HashTable>(map), entryBytes: 24);
                Assert.Equal(model.Keys.Select(stored => stored.Tag).Order(), set.Select(stored => stored.Tag).Order());
                Assert.Equal(
                    model.Select(pair => (pair.Key.Tag, pair.Value)).Order(),
                    map.Select(pair => (pair.Key.Tag, pair.Value)).Order());
            }
        }
    }

    [Fact]
    public void The_headers_have_no_byte_beyond_their_fields() =>
        Assert.Equal(
            (sizeof(Layouts.HashTable), sizeof(Layouts.HashTable)),
            (sizeof(UnsafeType.HashSet<int>), sizeof(UnsafeType.UnOrderMap<int, long>)));

    [Fact]
    public void Chains_and_the_free_list_are_laid_out_as_index_links()
    {
        // Taken unsigned, -1 leaves 3 when divided by 7.
        Assert.Equal([0, 2, 0, 3, 0, 0, 0], new Span<int>(Fields->Buckets, 7).ToArray());
        // A bucket holds the entry index plus one, so 0 means empty. Each entry is three ints with
        // the link in the middle: 8 came after 1, so it heads bucket 1 and links to entry 0, whose
        // -1 ends the chain.
        Assert.Equal([1, -1, 1, 8, 0, 8, -1, -1, -1], new Span<int>(Fields->Entries, 9).ToArray());

        _set->Remove(1);
        _set->Remove(-1);
        // A freed slot stores -3 minus the index of the next free slot. Slot 0 is freed first,
        // with no successor (-1), and gets -2; slot 2 then points to slot 0 and gets -3. Taking 1
        // off the end of its chain leaves -1 as the link of 8.
        Assert.Equal([1, -2, 1, 8, -1, 8, -1, -3, -1], new Span<int>(Fields->Entries, 9).ToArray());
        // Count is the number of slots handed out so far and does not fall on removal; the live
        // elements are Count less FreeCount, here 1. Version stands at 3 from the three adds
        // alone.
        Assert.Equal((3, 2, 2, 3), (Fields->Count, Fields->FreeList, Fields->FreeCount, Fields->Version));
    }

    [Fact]
    public void Freed_slots_outlast_a_growth_and_are_reused_last_freed_first()
    {
        _set->Remove(1);
        _set->Remove(-1);
        // 7 already fits and changes nothing; 12 forces a move to 17 entries, which must carry the
        // free links along with the live slots.
        Assert.Equal((7, 17), (_set->EnsureCapacity(7), _set->EnsureCapacity(12)));
        Array.ForEach([10, 20, 30], item => _set->Add(item));
        // 10 takes slot 2, freed last, 20 takes slot 0, and 30 is appended in slot 3. The text
        // follows slot order and not insertion order.
        Assert.Equal("20 8 10 30 \n", _set->ToString());
        Assert.Equal((true, false), (_set->Contains(8), _set->Contains(1)));
    }

    [Fact]
    public void Only_a_new_element_stops_an_enumeration()
    {
        IEnumerator<int> items = _set->GetEnumerator();
        Assert.True(items.MoveNext() && _set->Remove(8) && !_set->Add(1));
        // The enumeration goes on because neither the removal nor the refused duplicate changed
        // the version; the slot of 8 is passed over.
        Assert.Equal((true, -1), (items.MoveNext(), items.Current));
        items.Reset();
        Assert.Equal((true, 1), (items.MoveNext(), items.Current));
        _set->Clear();
        // Clearing does not raise the version either, so the enumeration ends quietly with a zero
        // Current instead of failing.
        Assert.Equal((false, 0, false), (items.MoveNext(), items.Current, items.MoveNext()));

        _set->Add(2);
        AssertFails<InvalidOperationException>("EnumFailedVersion", () => items.MoveNext());
        AssertFails<InvalidOperationException>("EnumFailedVersion", items.Reset);
    }

    [Fact]
    public void An_enumeration_past_its_end_stays_there_while_elements_remain()
    {
        IEnumerator<int> items = _set->GetEnumerator();
        Assert.Equal(3, Enumerable.Range(0, 4).Count(_ => items.MoveNext()));

        Assert.Equal((false, 0, false, 0), (items.MoveNext(), items.Current, items.MoveNext(), items.Current));
        // The removal lowers neither the number of used slots nor changes the version, so the
        // finished enumerator must neither come back to life nor fail.
        Assert.True(_set->Remove(8));
        Assert.False(items.MoveNext());
    }

    [Fact]
    public void A_miss_in_a_full_table_whose_keys_share_one_chain_is_answered()
    {
        // 7 buckets and 7 entries: every multiple of 7 lies in bucket 0, and the chain is as long as the table.
        UnsafeType.HashSet<int>* set = Own(UnsafeType.HashSet<int>.Create(7));
        Array.ForEach([0, 7, 14, 21, 28, 35, 42], item => set->Add(item));
        Assert.Equal((7, 7), (set->EnsureCapacity(0), set->Count));

        // 49 also belongs to bucket 0, so the walk visits all seven entries. It must end as a
        // plain miss and not as the error raised for a chain that runs in a ring.
        Assert.Equal((false, false, true), (set->Contains(49), set->Remove(49), set->Contains(0)));
        // 0 was added first and therefore lies at the far end of the chain.
        Assert.Equal((true, false), (set->Remove(0), set->Contains(0)));
    }

    [Fact]
    public void A_map_enumeration_sees_a_replaced_value_and_stops_at_a_new_key()
    {
        using var map = new UnOrderMap<int, int> { [1] = 10, [2] = 20 };
        using IEnumerator<MapPair<int, int>> pairs = map.GetEnumerator();
        pairs.MoveNext();
        map[1] = map[2] = 30;
        AssertFails<ArgumentException>("AddingDuplicateWithKey", () => map.Add(2, 40));
        // Current is a copy taken when the enumerator moved, so the first pair still shows 10,
        // while the second is read after the replacement and shows 30. The failed duplicate Add
        // leaves the version alone.
        Assert.Equal((10, true, 30), (pairs.Current.Value, pairs.MoveNext(), pairs.Current.Value));

        map.Add(3, 0);
        AssertFails<InvalidOperationException>("EnumFailedVersion", () => pairs.MoveNext());
        AssertFails<InvalidOperationException>("EnumFailedVersion", pairs.Reset);
    }

    [Fact]
    public void A_lookup_answers_what_is_stored_or_else_the_zero_value()
    {
        UnsafeType.HashSet<Tagged>* set = Own(UnsafeType.HashSet<Tagged>.Create());
        // The second key equals the first despite its other tag, so it is refused and the stored
        // key keeps tag 5.
        Assert.Equal((true, false), (set->Add(new(1, Tag: 5)), set->Add(new(1, Tag: 6))));
        Assert.Equal((true, 5), (set->TryGetValue(new(1), out Tagged stored), stored.Tag));
        Assert.Equal((false, 0), (set->TryGetValue(new(2), out stored), stored.Tag));
    }

    [Fact]
    public void A_key_and_a_value_that_lie_in_a_full_map_survive_its_growth()
    {
        UnsafeType.UnOrderMap<int, int>* map = Own(UnsafeType.UnOrderMap<int, int>.Create());
        Array.ForEach([1, 2, 3], key => map->Add(key, key * 10));
        int* entries = ((Layouts.HashTable*)map)->Entries;
        // An entry is four ints here with the value last, so index 3 is the value 10 of key 1 and
        // index 7 the value 20 of key 2. The map is full, so both references point into the block
        // that growth replaces and must be read before it goes.
        map->AddRef(in entries[3], in entries[7]);
        Assert.Equal(20, (*map)[10]);
        Assert.Equal(string.Concat(Enumerable.Repeat($"{typeof(MapPair<int, int>)} ", 4)) + "\n", map->ToString());
    }

    [Fact]
    public void Pairs_are_equal_ordered_and_hashed_by_their_keys()
    {
        MapPair<int, int> first = new(1, 10), second = new(1, 20);
        // The values 10 and 20 differ and play no part; the hash is that of the key 1.
        Assert.Equal((true, 0, 1), (first.Equals(second), first.CompareTo(second), second.GetHashCode()));
        Assert.False(first.Equals(new MapPair<int, int>(2, 10)));
    }

    [Fact]
    public void Misuse_is_reported_under_its_key()
    {
        AssertFails<ArgumentOutOfRangeException>("HashSetCapacityOutOfRange", () => _set->EnsureCapacity(-1));
        AssertFails<ArgumentException>("SR.Arg_HTCapacityOverflow", () => _ = new HashSet<int>(-1));
        Assert.Throws<NotImplementedException>(() => _set->CopyTo(new int[3], 0));
        Assert.Throws<NotImplementedException>(() => Own(UnsafeType.UnOrderMap<int, int>.Create())->CopyTo([], 0));

        // The chain of 8 and 1 is closed into a ring, and 15 belongs to the same bucket.
        Fields->Entries[1] = 1;
        // Index 1 is the link of slot 0, and slot 1 already links back to slot 0. Neither holds
        // 15, so without a limit on their steps these walks would not end.
        Action[] walks = [() => _set->Contains(15), () => _set->Add(15), () => _set->Remove(15)];
        Assert.All(walks, walk => AssertFails<InvalidOperationException>("ConcurrentOperationsNotSupported", walk));
    }
}
