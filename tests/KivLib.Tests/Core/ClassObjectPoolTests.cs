/*
 * Exercises an object pool through its bound, its count of objects still out, its refusals and its
 * preloading. The tests empty the pool with a helper to see what it held and in which order.
 */
namespace KivLib.Tests;

public sealed class ClassObjectPoolTests : LoggedTest
{
    /// <summary>
    /// With a bound of 2 the third object is refused, yet the count of objects out still falls from
    /// 3 to 0. A bound of 0 or below means no limit, so three are kept.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 3)]
    [InlineData(-1, 3)]
    public void A_pool_keeps_objects_up_to_its_bound_and_hands_out_the_newest_first(int maxCount, int kept)
    {
        var pool = new ClassObjectPool<object>(maxCount);
        object[] objects = [pool.Spawn(true)!, pool.Spawn(true)!, pool.Spawn(true)!];
        Assert.Equal(3, pool.NoRecycleCount);

        Assert.Equal(kept, objects.Count(pool.Recycle));
        Assert.Equal(0, pool.NoRecycleCount);

        Assert.Equal(objects.Take(kept).Reverse(), Drain(pool));
        Assert.Equal(kept, pool.NoRecycleCount);
    }

    /// <summary>
    /// An object the pool never spawned is accepted and takes the count to -1; the two refusals
    /// leave it there.
    /// </summary>
    [Fact]
    public void A_second_recycle_is_refused_with_an_error_and_null_without_one()
    {
        var pool = new ClassObjectPool<object>(0);
        object stranger = new();

        Assert.Equal([true, false, false], [pool.Recycle(stranger), pool.Recycle(stranger), pool.Recycle(null)]);
        Assert.Equal(-1, pool.NoRecycleCount);
        Assert.Equal(["[ERROR]:缓存池重复回收: System.Object"], Host.Errors);
    }

    /// <summary>
    /// One object is held already and preloading adds two, which makes three in a pool bounded at
    /// 2, so the next recycle is refused.
    /// </summary>
    [Fact]
    public void Preloading_adds_the_maximum_whatever_the_pool_holds()
    {
        var pool = new ClassObjectPool<object>(2);
        pool.Recycle(new object());

        pool.Preload();

        Assert.False(pool.Recycle(new object()));
        Assert.Equal(3, Drain(pool).Distinct().Count());
    }

    /// <summary>
    /// Passing false makes an empty pool answer null instead of creating an object, which is what
    /// ends the loop.
    /// </summary>
    private static IEnumerable<object> Drain(ClassObjectPool<object> pool)
    {
        while (pool.Spawn(false) is { } spawned)
        {
            yield return spawned;
        }
    }
}
