namespace KivCollections.UnsafeType;

public unsafe partial struct SortedSet<T>
{
    public partial struct Node
    {
        /// <summary>Releases a subtree of nodes that are blocks of their own, as clones are.</summary>
        internal static void ReleaseClone(Node* node)
        {
            if (node != null)
            {
                ReleaseClone(node->Left);
                ReleaseClone(node->Right);
                Block.Release(node);
            }
        }

        /// <summary>Copies the item and the colour into a node that belongs to no pool.</summary>
        internal readonly Node* ShallowClone() => Create(Item, Color);

        /// <summary>Copies the subtree, of about <paramref name="count"/> nodes, and answers the copy's root.</summary>
        internal readonly Node* DeepClone(int count)
        {
            Node* root = ShallowClone();
            Stack<NodeSourceTarget>* pending = null;
            try
            {
                pending = Stack<NodeSourceTarget>.Create((2 * Log2(count)) + 2);
                pending->Push(new NodeSourceTarget(Self, root));
                while (pending->TryPop(out NodeSourceTarget pair))
                {
                    CloneChild(pair, right: false, pending);
                    CloneChild(pair, right: true, pending);
                }

                return root;
            }
            catch
            {
                ReleaseClone(root);
                throw;
            }
            finally
            {
                Block.Destroy(ref pending);
            }
        }

        private static void CloneChild(NodeSourceTarget pair, bool right, Stack<NodeSourceTarget>* pending)
        {
            Node* child = pair.Source->Child(right);
            if (child != null)
            {
                Node* copy = child->ShallowClone();
                pair.Target->Child(right) = copy;
                pending->Push(new NodeSourceTarget(child, copy));
            }
        }

        /// <summary>A node, and its copy whose children are still to be made.</summary>
        internal readonly struct NodeSourceTarget(Node* source, Node* target) : IEquatable<NodeSourceTarget>
        {
            public readonly Node* Source = source;
            public readonly Node* Target = target;

            public bool Equals(NodeSourceTarget other) => Source == other.Source && Target == other.Target;

            public override bool Equals(object? obj) => obj is NodeSourceTarget other && Equals(other);

            public override int GetHashCode() => HashCode.Combine((int)Source, (int)Target);
        }
    }
}
