using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>Distinct elements in ascending order, in a red-black tree whose nodes come from a slab pool.</summary>
/// <remarks>Elements that compare as zero are the same element; their equality test is not used.</remarks>
public unsafe partial struct SortedSet<T> : ICollection<T>, IDisposable
    where T : unmanaged, IEquatable<T>, IComparable<T>
{
    private const int _defaultNodePoolBlockSize = 64;
    private const int PooledStacks = 2;
    private const int LetGo = int.MinValue;

    private SortedSet<T>* _self;
    private int _count;

    // The stacks on loan, with the top bit set once the owner has let go of the set. It fills the padding after the
    // count. While a stack is out, the header and the stack pool stay, for the borrowing enumerator to hand it back.
    private int _loansOut;
    private Node* _root;
    private FixedSizeMemoryPool* _nodeMemoryPool;
    private NativeStackPool<Stack<IntPtr>>* _stackPool;
    private int _version;

    // The number of the last loan of a stack. It fills the padding at the end of the header. Numbers count up per set
    // rather than per stack, so that a stack made where an earlier one lay never carries an old loan's number.
    private int _leases;

    public readonly int Count => _count;

    public readonly bool IsReadOnly => false;

    /// <summary>The smallest element, or null when the set is empty.</summary>
    public readonly T? Min => _root == null ? null : _root->Outermost(right: false)->Item;

    /// <summary>The largest element, or null when the set is empty.</summary>
    public readonly T? Max => _root == null ? null : _root->Outermost(right: true)->Item;

    internal readonly Node* Root => _root;

    // No path from the root is longer, since at most every other node on it is red.
    private readonly int MaxHeight => 2 * Log2(_count + 1);

    /// <summary>Makes an empty set that takes its nodes from slabs of this many.</summary>
    public static SortedSet<T>* Create(int nodePoolBlockSize = _defaultNodePoolBlockSize)
    {
        var core = new SortedSet<T> { _nodeMemoryPool = FixedSizeMemoryPool.Create(nodePoolBlockSize, sizeof(Node)) };
        try
        {
            core._stackPool = NativeStackPool<Stack<IntPtr>>.Create(PooledStacks);
        }
        catch
        {
            core.Dispose();
            throw;
        }

        SortedSet<T>* set = Block.Place(core);
        set->_self = set;
        return set;
    }

    /// <summary>Adds the item; false when an equal one is present. Running enumerations end either way.</summary>
    public bool Add(in T item) => AddIfNotPresent(item);

    /// <inheritdoc cref="Add"/>
    public bool AddRef(in T item) => AddIfNotPresent(item);

    void ICollection<T>.Add(T item) => Header.AddIfNotPresent(item);

    /// <summary>Removes the item; false when it is absent. Running enumerations end either way.</summary>
    public bool Remove(in T item) => DoRemove(item);

    /// <inheritdoc cref="Remove"/>
    public bool RemoveRef(in T item) => DoRemove(item);

    bool ICollection<T>.Remove(T item) => Header.DoRemove(item);

    public readonly bool Contains(in T item) => FindNode(item) != null;

    public readonly bool ContainsRef(in T item) => Contains(item);

    bool ICollection<T>.Contains(T item) => Header.Contains(item);

    /// <summary>The node of an equal element, or null. Its item may be overwritten by an equal one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Node* FindNode(in T item)
    {
        T probe = item;
        Node* node = _root;
        while (node != null)
        {
            int order = probe.CompareTo(node->Item);
            if (order == 0)
            {
                break;
            }

            node = order < 0 ? node->Left : node->Right;
        }

        return node;
    }

    /// <summary>Returns every node to the node pool, which keeps or releases its slabs as it sees fit.</summary>
    public void Clear()
    {
        using Enumerator nodes = GetEnumerator();
        while (nodes.MoveNext())
        {
            // The enumerator has read this node's links already.
            _nodeMemoryPool->Free(nodes.CurrentPointer);
        }

        _root = null;
        _count = 0;
        _version++;
        _stackPool->Clear();
    }

    /// <summary>Ends every running enumeration, as a change would.</summary>
    public void UpdateVersion() => _version++;

    public readonly Enumerator GetEnumerator() => new(_self);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    int ICollection<T>.Count => Header.Count;

    void ICollection<T>.Clear() => Header.Clear();

    void ICollection<T>.CopyTo(T[] array, int arrayIndex) => Header.CopyTo(array, arrayIndex);

    void IDisposable.Dispose() => Header.Dispose();

    /// <summary>Each element, smallest first, followed by a space.</summary>
    public override readonly string ToString() => ElementText.Of(this, "{0} ");

    /// <summary>Releases the nodes and both pools. The header is its owner's to free.</summary>
    public void Dispose()
    {
        // The nodes go with their slabs. Clearing them first would take a stack, and disposal must need no memory.
        Block.Destroy(ref _stackPool);
        FixedSizeMemoryPool.Destroy(ref _nodeMemoryPool);
        _root = null;
        _count = 0;
        _version = 0;
    }

    /// <summary>Disposes a set whose header is a block of its own, and forgets the pointer.</summary>
    /// <remarks>
    /// While enumerators still hold stacks, only the nodes go: the header and the stack pool wait for the last of them
    /// to be disposed, which releases them. A disposed enumerator needs nothing of the set's owner, then. A finaliser
    /// may let go while an enumerator hands its stack back on another thread, so letting go is one atomic step, and
    /// whichever of the two comes last releases the rest.
    /// </remarks>
    internal static void Destroy(ref SortedSet<T>* set)
    {
        SortedSet<T>* core = set;
        set = null;
        if (core == null || Volatile.Read(in core->_loansOut) == 0)
        {
            Block.Destroy(ref core);
            return;
        }

        FixedSizeMemoryPool.Destroy(ref core->_nodeMemoryPool);
        core->_root = null;
        core->_count = 0;
        core->_version++;
        if (Interlocked.Or(ref core->_loansOut, LetGo) == 0)
        {
            Block.Destroy(ref core);
        }
    }

    /// <summary>The bit length of a positive value, and 0 for any other.</summary>
    internal static int Log2(int value) => value <= 0 ? 0 : BitOperations.Log2((uint)value) + 1;

    /// <summary>Takes the memory that the next <see cref="Clear"/> needs, so that it cannot fail.</summary>
    internal void PrepareClear() => ReturnStack(RentStack(out int lease), lease);

    /// <summary>A hook for views of a range. The whole set is never out of date.</summary>
    internal readonly void VersionCheck(bool updateCount = false)
    {
    }

    /// <summary>A hook for views of a range. The whole set has no bounds.</summary>
    internal readonly bool IsWithinRange(in T item) => true;

    /// <summary>A hook for views of a range. The whole set hides no element.</summary>
    internal readonly int TotalCount() => Count;

    // The header that the interfaces work on, and not the boxed copy that they are called on.
    [UnscopedRef]
    private ref SortedSet<T> Header => ref CoreHeader.Of(ref this, _self);

    // The stack has room for the whole height of the tree, so that no walk can run out of memory halfway. Each loan
    // has a number of its own, which the stack and the borrowing enumerator both keep.
    private Stack<IntPtr>* RentStack(out int lease)
    {
        Stack<IntPtr>* stack = _stackPool->Alloc();
        if (stack == null)
        {
            stack = Stack<IntPtr>.Create(MaxHeight);
        }
        else
        {
            try
            {
                stack->Reserve(MaxHeight);
            }
            catch
            {
                _stackPool->Return(stack);
                throw;
            }
        }

        stack->Lease = lease = ++_leases;
        _loansOut++;
        return stack;
    }

    // This ends a caller's foreach. Inlined, it would swell the finally until the caller's locals are kept out of
    // registers. The count goes down last: once it is down, the header may be gone.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReturnStack(Stack<IntPtr>* stack, int lease)
    {
        if (!EndLease(stack, lease))
        {
            return;
        }

        _stackPool->Return(stack);
        if (Interlocked.Decrement(ref _loansOut) == LetGo)
        {
            SortedSet<T>* self = _self;
            Block.Destroy(ref self->_stackPool);
            Block.Release(self);
        }
    }

    // A copy of an enumerator that was disposed already, or whose stack has gone on to another, holds an ended loan:
    // taken back again, the stack would be lent to two walks at once. Only a stack that is still live can tell.
    private static bool EndLease(Stack<IntPtr>* stack, int lease)
    {
        if (stack->Lease != lease)
        {
            return false;
        }

        stack->Lease = 0;
        return true;
    }
}
