namespace KivCollections;

/// <summary>A last-in, first-out stack of plain values in unmanaged memory.</summary>
public sealed unsafe class Stack<T> : NativeCollection
    where T : unmanaged
{
    private const int _defaultCapacity = 10;

    private readonly int _capacity;
    private UnsafeType.Stack<T>* _stack;

    public Stack(int initialCapacity = _defaultCapacity)
    {
        _capacity = initialCapacity;
        CreateCore();
    }

    ~Stack() => Close();

    public int Count => KeepAlive(Live(_stack)->Count);

    public void Push(in T obj)
    {
        Live(_stack)->Push(obj);
        GC.KeepAlive(this);
    }

    public T Pop() => KeepAlive(Live(_stack)->Pop());

    public bool TryPop(out T result) => KeepAlive(Live(_stack)->TryPop(out result));

    /// <summary>Answers the top element and leaves it there.</summary>
    public T Peak() => KeepAlive(Live(_stack)->Peak());

    public bool Contains(in T obj) => KeepAlive(Live(_stack)->Contains(obj));

    /// <summary>Empties the stack and keeps its capacity.</summary>
    public void Clear()
    {
        Live(_stack)->Clear();
        GC.KeepAlive(this);
    }

    private protected override void CreateCore() => _stack = UnsafeType.Stack<T>.Create(_capacity);

    private protected override void DestroyCore() => Block.Destroy(ref _stack);
}
