using KivCollections.UnsafeType;

namespace KivCollections.Tests;

/// <summary>Counts its pool hooks, and owns a block that leaks unless it is disposed.</summary>
internal unsafe record struct PoolRecord(nint Owned, int Returns = 0, int Gets = 0) : IPool
{
    public static PoolRecord* Create() => Block.Place(new PoolRecord((nint)Block.Take<int>()));

    public void OnReturnToPool() => Returns++;

    public void OnGetFromPool() => Gets++;

    public readonly void Dispose() => Block.Release((int*)Owned);
}
