using System.Collections;

namespace KivCollections;

/// <summary>A growable list of plain values in unmanaged memory.</summary>
public sealed unsafe class List<T> : NativeCollection, ICollection<T>
    where T : unmanaged, IEquatable<T>
{
    private const int _defaultCapacity = 10;

    private readonly int _capacity;
    private UnsafeType.List<T>* _list;

    public List(int capacity = _defaultCapacity)
    {
        _capacity = capacity;
        CreateCore();
    }

    ~List() => Close();

    public int Count => KeepAlive(Live(_list)->Count);

    /// <inheritdoc cref="UnsafeType.List{T}.Capacity"/>
    public int Capacity
    {
        get => KeepAlive(Live(_list)->Capacity);
        set
        {
            Live(_list)->Capacity = value;
            GC.KeepAlive(this);
        }
    }

    public bool IsReadOnly => Live(_list)->IsReadOnly;

    /// <summary>The element in place, valid until the array changes.</summary>
    /// <remarks>The reference does not keep the list alive. Holding the list in a <c>using</c> does.</remarks>
    public ref T this[int index]
    {
        get
        {
            ref T element = ref (*Live(_list))[index];
            GC.KeepAlive(this);
            return ref element;
        }
    }

    public void Add(T item)
    {
        Live(_list)->Add(item);
        GC.KeepAlive(this);
    }

    /// <summary>The lowest index of an equal element, or -1.</summary>
    public int IndexOf(in T item) => KeepAlive(Live(_list)->IndexOf(item));

    public bool Contains(T item) => KeepAlive(Live(_list)->Contains(item));

    /// <summary>Removes the first equal element; false when there is none.</summary>
    public bool Remove(T item) => KeepAlive(Live(_list)->Remove(item));

    public void RemoveAt(int index)
    {
        Live(_list)->RemoveAt(index);
        GC.KeepAlive(this);
    }

    /// <summary>Empties the list and keeps its capacity.</summary>
    public void Clear()
    {
        Live(_list)->Clear();
        GC.KeepAlive(this);
    }

    /// <summary>Always throws; enumerate the list instead.</summary>
    public void CopyTo(T[] array, int arrayIndex) => Live(_list)->CopyTo(array, arrayIndex);

    public NativeEnumerator<T, UnsafeType.List<T>.Enumerator> GetEnumerator() =>
        new(this, Live(_list)->GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _list = UnsafeType.List<T>.Create(_capacity);

    private protected override void DestroyCore() => Block.Destroy(ref _list);
}
