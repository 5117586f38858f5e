/*
 * Forwards each operation to an unmanaged core that this object owns through a pointer, made by
 * CreateCore and released by DestroyCore.
 */
namespace KivCollections;

/// <summary>A first-in, first-out queue of plain values in unmanaged memory.</summary>
public sealed unsafe class Queue<T> : NativeCollection
    where T : unmanaged
{
    private const int _defaultCapacity = 10;

    /// <summary>
    /// Kept so that CreateCore, which takes no arguments, can size the core.
    /// </summary>
    private readonly int _capacity;
    private UnsafeType.Queue<T>* _queue;

    public Queue(int capacity = _defaultCapacity)
    {
        _capacity = capacity;
        CreateCore();
    }

    ~Queue() => Close();

    public int Count => KeepAlive(Live(_queue)->Count);

    public void Enqueue(in T item)
    {
        Live(_queue)->Enqueue(item);
        // Keeps this object reachable until the call on the core returns; otherwise its finaliser
        // could run during the call.
        GC.KeepAlive(this);
    }

    public T Dequeue() => KeepAlive(Live(_queue)->Dequeue());

    public bool TryDequeue(out T result) => KeepAlive(Live(_queue)->TryDequeue(out result));

    public T Peek() => KeepAlive(Live(_queue)->Peek());

    public bool TryPeek(out T result) => KeepAlive(Live(_queue)->TryPeek(out result));

    /// <summary>Empties the queue and keeps its capacity.</summary>
    public void Clear()
    {
        Live(_queue)->Clear();
        GC.KeepAlive(this);
    }

    private protected override void CreateCore() => _queue = UnsafeType.Queue<T>.Create(_capacity);

    /// <summary>
    /// Destroy nulls the field, so a repeated call does nothing.
    /// </summary>
    private protected override void DestroyCore() => Block.Destroy(ref _queue);
}
