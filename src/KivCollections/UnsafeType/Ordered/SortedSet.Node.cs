using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

public unsafe partial struct SortedSet<T>
{
    /// <summary>One element of the tree. It has no link to its parent, as balancing is done on the way down.</summary>
    public partial struct Node : IPool
    {
        public Node* Left;
        public Node* Right;
        public NodeColor Color;
        public T Item;

        public readonly Node* Self => (Node*)Unsafe.AsPointer(in this);

        public readonly bool IsBlack => Color == NodeColor.Black;

        public readonly bool IsRed => Color == NodeColor.Red;

        /// <summary>Black, and without a red child.</summary>
        public readonly bool Is2Node => IsBlack && IsNullOrBlack(Left) && IsNullOrBlack(Right);

        /// <summary>With two red children.</summary>
        public readonly bool Is4Node => IsNonNullRed(Left) && IsNonNullRed(Right);

        /// <summary>A node equals itself alone, which is why the other one comes by reference.</summary>
        public readonly bool Equals(in Node other) => Self == other.Self && Item.Equals(other.Item);

        public override readonly int GetHashCode() => HashCode.Combine(Item, (int)Self, Color, (int)Left, (int)Right);

        public readonly void Dispose()
        {
        }

        public readonly void OnReturnToPool()
        {
        }

        public readonly void OnGetFromPool()
        {
        }

        internal static Node* AllocFromMemoryPool(in T item, NodeColor color, FixedSizeMemoryPool* pool) =>
            Fill((Node*)pool->Alloc(), item, color);

        /// <summary>Makes a node in a block of its own.</summary>
        internal static Node* Create(in T item, NodeColor color) => Fill(Block.Take<Node>(), item, color);

        internal static bool IsNonNullBlack(Node* node) => node != null && node->IsBlack;

        internal static bool IsNonNullRed(Node* node) => node != null && node->IsRed;

        internal static bool IsNullOrBlack(Node* node) => !IsNonNullRed(node);

        internal void ColorBlack() => Color = NodeColor.Black;

        internal void ColorRed() => Color = NodeColor.Red;

        // A branch, not an index into the two links: with an index, walking a large tree took three times as long.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal readonly ref Node* Child(bool right) => ref right ? ref Self->Right : ref Self->Left;

        internal readonly Node* Outermost(bool right)
        {
            Node* node = Self;
            while (node->Child(right) != null)
            {
                node = node->Child(right);
            }

            return node;
        }

        internal readonly Node* GetSibling(Node* child) => Child(right: child == Left);

        internal void ReplaceChild(Node* child, Node* newChild) => Child(right: child != Left) = newChild;

        internal void Split4Node() => Recolor(NodeColor.Red, children: NodeColor.Black);

        internal void Merge2Nodes() => Recolor(NodeColor.Black, children: NodeColor.Red);

        internal Node* RotateLeft() => LiftChild(right: true);

        internal Node* RotateRight() => LiftChild(right: false);

        internal Node* RotateLeftRight()
        {
            Left = Left->RotateLeft();
            return RotateRight();
        }

        internal Node* RotateRightLeft()
        {
            Right = Right->RotateRight();
            return RotateLeft();
        }

        /// <summary>The rotation that lends <paramref name="current"/> an element by way of its sibling.</summary>
        internal readonly TreeRotation GetRotation(Node* current, Node* sibling) =>
            (currentIsLeft: Left == current, redOnLeft: IsNonNullRed(sibling->Left)) switch
            {
                (true, true) => TreeRotation.RightLeft,
                (false, true) => TreeRotation.Right,
                (true, false) => TreeRotation.Left,
                (false, false) => TreeRotation.LeftRight,
            };

        /// <summary>Rotates for a deletion, and answers the node that takes this one's place.</summary>
        internal Node* Rotate(TreeRotation rotation)
        {
            if (rotation is TreeRotation.LeftRight or TreeRotation.RightLeft)
            {
                return rotation == TreeRotation.LeftRight ? RotateLeftRight() : RotateRightLeft();
            }

            // The outer grandchild moves up into the place of its black parent.
            bool right = rotation == TreeRotation.Left;
            Child(right)->Child(right)->ColorBlack();
            return LiftChild(right);
        }

        private static Node* Fill(Node* node, in T item, NodeColor color)
        {
            *node = new Node { Item = item, Color = color };
            return node;
        }

        private void Recolor(NodeColor own, NodeColor children)
        {
            Color = own;
            Left->Color = children;
            Right->Color = children;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private Node* LiftChild(bool right)
        {
            Node* lifted = Child(right);
            Child(right) = lifted->Child(!right);
            lifted->Child(!right) = Self;
            return lifted;
        }
    }
}
