/*
 * Tests the sorted map and the sorted multimap. The random tests apply the same operations to a
 * native map and a managed model, compare results and ordered contents at each step, and check the
 * tree and, for the multimap, its list pool through the raw layouts. The other tests settle which
 * changes an enumeration survives, how emptied value lists travel between the map, the stack of
 * spare lists and the slab pool, and what happens when arguments refer to the map's own memory.
 */
using KivCollections.UnsafeType;

namespace KivCollections.Tests;

public unsafe class OrderedMapTests : HeapTest
{
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_map_follows_its_model(int seed)
    {
        // The seed is also the number of nodes per slab, so different seeds run the tree on
        // different slab sizes.
        using var map = new Map<int, long>(seed);
        var model = new SortedDictionary<int, long>();
        var random = new Random(seed);
        for (int step = 1; step < 3000; step++)
        {
            int key = random.Next(100);
            Assert.Equal(model.GetValueOrDefault(key), map[key]);
            if (step % 1500 == 0)
            {
                map.Clear();
                model.Clear();
            }
            else if (!ShouldAdd(random, step))
            {
                Assert.Equal(model.Remove(key), map.Remove(key));
            }
            else if (step % 2 == 0)
            {
                // The indexer replaces the value of a present key, whereas Add in the other branch
                // leaves it as it is, which is why the model uses TryAdd there.
                model[key] = map[key] = step;
            }
            else
            {
                map.Add(key, step);
                model.TryAdd(key, step);
            }

            Assert.Equal(model.Count, map.Count);
            // Comparing as a sequence checks the ascending key order along with the values.
            Assert.True(model.SequenceEqual(map.Select(pair => KeyValuePair.Create(pair.Key, pair.Value))));
            Invariants.CheckTree(Cores.Of<Layouts.Map>(map)->SortedSet);
        }
    }

    [Fact]
    public void Replacing_a_value_lets_an_enumeration_go_on_and_see_it()
    {
        UnsafeType.Map<int, int>* map = Own(UnsafeType.Map<int, int>.Create(64));
        map->Add(2, 20);
        map->Add(1, 10);
        // While key 1 is visited, the value of key 2 goes from 20 to 21. While key 2 is visited it
        // goes on to 22, but the pair was copied before that and still holds 21.
        Assert.Equal([10, 21], (*map).Select(pair =>
        {
            (*map)[2]++;
            return pair.Value;
        }));
        Assert.Equal((true, false), (map->ContainsKey(1), map->TryGetValue(3, out _)));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_multimap_follows_its_model(int seed)
    {
        // Seed 1 gives a limit of 0, so emptied lists are not kept at all in that run.
        using var map = new MultiMap<int, int>(listPoolSize: (seed - 1) * 6, nodePoolBlockSize: seed);
        var model = new Model.List<(int Key, int Value)>();
        var random = new Random(seed);
        for (int step = 1; step < 3000; step++)
        {
            (int key, int value) = (random.Next(40), random.Next(3));
            if (step % 1500 == 0)
            {
                map.Clear();
                model.Clear();
            }
            else if (ShouldAdd(random, step))
            {
                map.Add(key, value);
                model.Add((key, value));
            }
            else if (step % 8 == 0)
            {
                Assert.Equal(model.RemoveAll(pair => pair.Key == key) > 0, map.Remove(key));
            }
            else
            {
                // Values come from just three numbers, so a key often holds duplicates; one call
                // takes away the earliest match only.
                Assert.Equal(model.Remove((key, value)), map.Remove(key, value));
            }

            Assert.Equal(model.DistinctBy(pair => pair.Key).Count(), map.Count);
            // A missing key must read as an empty list and must not be added.
            Assert.Equal(model.Where(pair => pair.Key == key).Select(pair => pair.Value), map[key].ToArray());
            // OrderBy is stable, so the model keeps the values of one key in the order they were
            // added, which the map must match.
            Assert.True(model.OrderBy(pair => pair.Key).SequenceEqual(
                map.SelectMany(pair => pair.Value.Select(item => (pair.Key, item)))));

            // Every list header is the map's, the pool's, or free in the slab pool: none is lost or shared.
            Layouts.MultiMap* core = Cores.Of<Layouts.MultiMap>(map);
            Invariants.CheckTree(core->SortedSet);
            Assert.Equal(map.Count + core->ListStackPool->Stack->Count, Invariants.CheckPool(core->ListPool));
        }
    }

    [Fact]
    public void Emptied_lists_are_pooled_up_to_the_limit_and_all_released_by_clearing()
    {
        UnsafeType.MultiMap<int, int>* map = Own(UnsafeType.MultiMap<int, int>.Create(1, 2));
        var fields = (Layouts.MultiMap*)map;
        (int, int) PooledAndInAll() => (fields->ListStackPool->Stack->Count, Invariants.CheckPool(fields->ListPool));
        Array.ForEach([1, 2, 3, 4], key => map->Add(key, key));
        Array.ForEach([1, 2, 3], key => map->Remove(key));
        // The limit is two: of the three emptied lists two are kept and the third goes back to the
        // slab pool, which leaves the list of key 4 and the two spares in use.
        Assert.Equal((2, 3), PooledAndInAll());

        map->Add(5, 50);
        // The new key takes a spare list, so the total stays at 3; the list must arrive without
        // its old value.
        Assert.Equal((1, 3), PooledAndInAll());
        Assert.Equal([50], (*map)[5].ToArray());

        map->Clear();
        // Clearing gives back live and spare lists alike and also releases the retired slabs.
        Assert.Equal(((0, 0), 0), (PooledAndInAll(), fields->ListPool->UnUsedSlabs.SlabCount));
    }

    [Fact]
    public void A_multimaps_own_values_can_be_its_arguments()
    {
        using var map = new MultiMap<int, int> { { 7, 7 }, { 7, 1 }, { 7, 2 }, { 7, 3 }, { 8, 8 } };
        map.Add(in map[7][0], in map[7][1]);
        // Both arguments refer to the slot being removed. Once the later values move down it reads
        // 1, so the key must not be read again through the reference after that.
        Assert.True(map.Remove(in map[7][0], in map[7][0]));
        // This empties the list of 8, which is given up together with the memory the arguments lie
        // in, while the key still has to be taken out of the tree.
        Assert.True(map.Remove(in map[8][0], in map[8][0]));
        Assert.Equal([1, 2, 3, 1], Assert.Single(map).Value.WrittenSpan.ToArray());
    }

    [Fact]
    public void A_multimap_enumeration_is_stopped_by_a_change_of_keys_and_not_of_values()
    {
        using var map = new MultiMap<int, int> { { 1, 10 }, { 2, 20 } };
        using IEnumerator<MultiMapPair<int, int>> pairs = map.GetEnumerator();
        map.Add(1, 11);
        // Key 1 keeps the value 11, and the other two calls find nothing, so the set of keys is
        // unchanged.
        Assert.Equal((true, false, false), (map.Remove(1, 10), map.Remove(2, 0), map.Remove(3)));
        Assert.Equal((true, 11), (pairs.MoveNext(), pairs.Current.Value[0]));

        // 20 is the last value of key 2, so the key goes with it and the enumeration becomes
        // invalid.
        map.Remove(2, 20);
        AssertFails<InvalidOperationException>("_version != _tree.version", () => pairs.MoveNext());
    }
}
