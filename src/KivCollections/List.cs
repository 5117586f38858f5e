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

    public int Count => KeepAlive(Core->Count);

    /// <inheritdoc cref="UnsafeType.List{T}.Capacity"/>
    public int Capacity
    {
        get => KeepAlive(Core->Capacity);
        set
        {
            Core->Capacity = value;
            GC.KeepAlive(this);
        }
    }

    public bool IsReadOnly => Core->IsReadOnly;

    private UnsafeType.List<T>* Core => Live(_list);

    /// <summary>The element in place, valid until the array changes.</summary>
    /// <remarks>The reference does not keep the list alive. Holding the list in a <c>using</c> does.</remarks>
    public ref T this[int index]
    {
        get
        {
            ref T element = ref (*Core)[index];
            GC.KeepAlive(this);
            return ref element;
        }
    }

    public void Add(T item)
    {
        Core->Add(item);
        GC.KeepAlive(this);
    }

    /// <summary>The lowest index of an equal element, or -1.</summary>
    public int IndexOf(in T item) => KeepAlive(Core->IndexOf(item));

    public bool Contains(T item) => KeepAlive(Core->Contains(item));

    /// <summary>Removes the first equal element; false when there is none.</summary>
    public bool Remove(T item) => KeepAlive(Core->Remove(item));

    public void RemoveAt(int index)
    {
        Core->RemoveAt(index);
        GC.KeepAlive(this);
    }

    /// <summary>Empties the list and keeps its capacity.</summary>
    public void Clear()
    {
        Core->Clear();
        GC.KeepAlive(this);
    }

    /// <summary>Always throws; enumerate the list instead.</summary>
    public void CopyTo(T[] array, int arrayIndex) => Core->CopyTo(array, arrayIndex);

    public NativeEnumerator<T, UnsafeType.List<T>.Enumerator> GetEnumerator() => new(this, Core->GetEnumerator());

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private protected override void CreateCore() => _list = UnsafeType.List<T>.Create(_capacity);

    private protected override void DestroyCore() => Block.Destroy(ref _list);
}
