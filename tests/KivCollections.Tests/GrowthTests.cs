/*
 * Checks how much room the native collections take as they fill up. The stepwise tests create a
 * collection of a requested size, cast its pointer to the matching layout struct, and hand
 * AssertSteps the address of the capacity field with a delegate that adds one item. AssertSteps
 * then adds item by item and compares the field with the expected series. The remaining tests
 * cover zeroed headers, range inserts and the primes from which the hash tables take their sizes.
 */
namespace KivCollections.Tests;

public unsafe class GrowthTests : HeapTest
{
    [Theory]
    [InlineData(0, 10, 20, 40)]
    [InlineData(11, 11, 22, 44)]
    public void A_stack_doubles_from_at_least_ten(int requested, params int[] capacities)
    {
        UnsafeType.Stack<int>* stack = Own(UnsafeType.Stack<int>.Create(requested));
        // The address points into the header, which stays in place while the item array is
        // replaced, so the same pointer shows the new length after a growth.
        AssertSteps(capacities, &((Layouts.Stack*)stack)->ArrayLength, item => stack->Push(item));
    }

    [Theory]
    [InlineData(0, 0, 4, 8, 16)]
    [InlineData(1, 1, 5, 10)]
    [InlineData(3, 3, 7, 14)]
    [InlineData(10, 10, 20, 40)]
    public void A_queue_doubles_and_grows_by_at_least_four(int requested, params int[] capacities)
    {
        // Growth takes the larger of twice the length and the length plus four: 1 goes to 5 and
        // not to 2, 3 goes to 7 and not to 6, while 10 goes to 20.
        UnsafeType.Queue<int>* queue = Own(UnsafeType.Queue<int>.Create(requested));
        AssertSteps(capacities, &((Layouts.Queue*)queue)->Length, item => queue->Enqueue(item));
    }

    [Theory]
    [InlineData(0, 4, 8, 16)]
    [InlineData(5, 5, 10, 20)]
    public void A_list_doubles_from_at_least_four(int requested, params int[] capacities)
    {
        UnsafeType.List<int>* list = Own(UnsafeType.List<int>.Create(requested));
        AssertSteps(capacities, &((Layouts.List*)list)->ArrayLength, item => list->Add(item));
    }

    [Fact]
    public void A_zeroed_header_grows_to_the_smallest_capacity()
    {
        // A default struct has not been through Create, so it has no array yet and the first push
        // must allocate one.
        UnsafeType.Stack<int>* stack = Own(Block.Place(default(UnsafeType.Stack<int>)));
        stack->Push(7);
        Assert.Equal((10, 7), (stack->ArrayLength, stack->Peak()));

        UnsafeType.List<int>* list = Own(Block.Place(default(UnsafeType.List<int>)));
        list->Capacity = 0;
        list->Add(7);
        Assert.Equal((4, 7), (list->Capacity, (*list)[0]));
    }

    [Theory]
    [InlineData(8, 2, 10)]
    [InlineData(8, 5, 16)]
    [InlineData(2, 9, 11)]
    public void A_range_grows_a_list_to_twice_its_elements_or_to_what_it_needs(int held, int added, int capacity)
    {
        UnsafeType.List<int>* list = Own(UnsafeType.List<int>.Create(10));
        list->AddRange(new int[held]);
        list->InsertRange(1, new int[added]);
        // With room for 10, 8 + 2 still fits. 8 + 5 = 13 does not, and twice the 8 held gives 16.
        // 2 + 9 = 11 exceeds twice the 2 held, so the exact need wins.
        Assert.Equal(capacity, list->Capacity);
    }

    [Theory]
    [InlineData(0, 3, 7, 17, 37, 89, 197, 431)]
    [InlineData(10, 11, 23, 47, 107, 239, 521)]
    public void The_hash_tables_grow_to_the_prime_after_twice_their_size(int requested, params int[] capacities)
    {
        // Sizes come from a sparse table, so the next size need not be the nearest prime: twice 37
        // is 74, and the step goes to 89 although 79 is prime.
        UnsafeType.HashSet<int>* set = Own(UnsafeType.HashSet<int>.Create(requested));
        AssertSteps(capacities, &((Layouts.HashTable*)set)->EntryLength, item => set->Add(item));
        UnsafeType.UnOrderMap<int, long>* map = Own(UnsafeType.UnOrderMap<int, long>.Create(requested));
        AssertSteps(capacities, &((Layouts.HashTable*)map)->BucketLength, item => map->Add(item, 0));
    }

    [Fact]
    public void The_prime_table_has_72_primes_about_a_fifth_apart()
    {
        int[] primes = UnsafeType.HashHelpers.Primes.ToArray();
        Assert.Equal(72, primes.Length);
        // Trial division up to the square root is enough. For 3 the range is empty, since the root
        // truncates to 1.
        Assert.All(primes, prime => Assert.DoesNotContain(
            Enumerable.Range(2, (int)Math.Sqrt(prime) - 1), divisor => prime % divisor == 0));
        // The first eight pairs are skipped because between small primes a gap of a few units is
        // already a large ratio.
        Assert.All(primes.Zip(primes[1..]).Skip(8), pair => Assert.InRange(1.0 * pair.Second / pair.First, 1.15, 1.26));
    }

    /// <summary>
    /// A minimum that is itself usable comes back unchanged. 2687 * 2687 is composite with no
    /// divisor below its root, so a search that stops just short of the root would accept it. For
    /// int.MaxValue - 1 no candidate is found, and the even request itself is returned.
    /// </summary>
    [Theory]
    [InlineData(7_199_369, 7_199_369)]
    [InlineData(7_199_370, 7_199_371)]
    [InlineData(7_200_493, 7_200_511)] // A prime, but one more than a multiple of 101.
    [InlineData(2687 * 2687, 7_219_973)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1)]
    public void Above_the_table_the_next_usable_prime_is_searched_for(int min, int prime) =>
        Assert.Equal(prime, UnsafeType.HashHelpers.GetPrime(min));

    /// <summary>
    /// Twice 1,500,000,000 does not fit in an int, so the result is capped at a prime that is still
    /// larger than the old size.
    /// </summary>
    [Fact]
    public void Doubling_a_huge_table_stops_at_the_largest_prime() =>
        Assert.Equal(2_147_483_587, UnsafeType.HashHelpers.ExpandPrime(1_500_000_000));

    /// <summary>
    /// The first expected value is the capacity right after creation. Items run from 1 upwards
    /// without repeats, because a duplicate would not raise the count of a set or map.
    /// </summary>
    private static void AssertSteps(int[] expected, int* capacity, Action<int> add)
    {
        Assert.Equal(expected[0], *capacity);
        for (int count = 1; count <= expected[^1]; count++)
        {
            add(count);
            // Growth may happen only when an add finds no room: with steps 10, 20 and 40 the tenth
            // item leaves 10 and the eleventh brings 20.
            Assert.Equal(expected.First(step => step >= count), *capacity);
        }
    }
}
