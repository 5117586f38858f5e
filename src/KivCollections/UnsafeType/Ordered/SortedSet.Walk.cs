using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

public unsafe partial struct SortedSet<T>
{
    private const string NeedNonNegative = "ArgumentOutOfRange_NeedNonNegNum";

    /// <summary>Visits a node and answers whether the walk goes on. It must not change the set.</summary>
    public delegate bool TreeWalkPredicate(Node* node);

    // Visitors are structs so that copying the set allocates nothing on the collected heap.
    private interface IVisitor
    {
        bool Visit(Node* node);
    }

    /// <summary>Visits the nodes in ascending order; false when the visitor stopped the walk.</summary>
    public readonly bool InOrderTreeWalk(TreeWalkPredicate action) => Walk(new PredicateVisitor(action));

    public readonly void CopyTo(T[] array) => CopyTo(array, 0, Count);

    public readonly void CopyTo(T[] array, int index) => CopyTo(array, index, Count);

    /// <summary>Copies up to <paramref name="count"/> of the smallest elements. That many must fit.</summary>
    public readonly void CopyTo(T[] array, int index, int count)
    {
        if (index < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, NeedNonNegative);
        }

        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), NeedNonNegative);
        }

        ArgumentNullException.ThrowIfNull(array);
        if (array.Length - index < count)
        {
            throw new ArgumentException("Arg_ArrayPlusOffTooSmall");
        }

        Walk(new CopyVisitor(array, index, end: index + count));
    }

    /// <summary>Cuts the path to a depth and extends it along a node's left edge, or right edge in reverse.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PushEdge(Stack<IntPtr>* path, int depth, Node* node, bool reverse)
    {
        // Every path is made with room for the whole height of the tree.
        IntPtr* slots = path->Slots;
        for (; node != null; node = node->Child(right: reverse))
        {
            slots[depth++] = (IntPtr)node;
        }

        path->Count = depth;
    }

    /// <summary>Takes the next node in order, or null at the end. The walk never reads that node again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Node* PopNext(Stack<IntPtr>* path, bool reverse)
    {
        int top = path->Count - 1;
        if (top < 0)
        {
            return null;
        }

        var node = (Node*)path->Slots[top];
        PushEdge(path, top, node->Child(right: !reverse), reverse);
        return node;
    }

    private readonly bool Walk<TVisitor>(TVisitor visitor)
        where TVisitor : struct, IVisitor
    {
        if (_root == null)
        {
            return true;
        }

        Stack<IntPtr>* path = Stack<IntPtr>.Create(MaxHeight);
        try
        {
            PushEdge(path, 0, _root, reverse: false);
            while (path->Count > 0)
            {
                if (!visitor.Visit(PopNext(path, reverse: false)))
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            Block.Destroy(ref path);
        }
    }

    private readonly struct PredicateVisitor(TreeWalkPredicate action) : IVisitor
    {
        public bool Visit(Node* node) => action(node);
    }

    private struct CopyVisitor(T[] array, int index, int end) : IVisitor
    {
        public bool Visit(Node* node)
        {
            if (index == end)
            {
                return false;
            }

            array[index++] = node->Item;
            return true;
        }
    }
}
