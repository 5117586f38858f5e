using KivCollections.UnsafeType;

namespace KivCollections;

/// <summary>Keeps a bounded number of released unmanaged records for reuse. It never makes one.</summary>
/// <remarks>It has no finaliser: one that is dropped without being disposed keeps its memory.</remarks>
public sealed unsafe class NativePool<T> : NativeCollection
    where T : unmanaged, IEquatable<T>, IPool
{
    private const int _defaultPoolSize = 200;

    private readonly int _poolSize;
    private NativeStackPool<T>* _nativePool;

    public NativePool(int maxPoolSize = _defaultPoolSize)
    {
        _poolSize = maxPoolSize;
        CreateCore();
    }

    /// <inheritdoc cref="NativeStackPool{T}.Alloc"/>
    public T* Alloc() => Live(_nativePool)->Alloc();

    /// <inheritdoc cref="NativeStackPool{T}.Return"/>
    public void Return(T* ptr) => Live(_nativePool)->Return(ptr);

    private protected override void CreateCore() => _nativePool = NativeStackPool<T>.Create(_poolSize);

    private protected override void DestroyCore() => Block.Destroy(ref _nativePool);
}
