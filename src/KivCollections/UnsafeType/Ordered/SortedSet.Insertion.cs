namespace KivCollections.UnsafeType;

// Insertion splits every 4-node on its way down, so there is room for the new leaf and no need to climb back.
public unsafe partial struct SortedSet<T>
{
    private bool AddIfNotPresent(T item)
    {
        if (_root == null)
        {
            _root = Node.AllocFromMemoryPool(item, NodeColor.Black, _nodeMemoryPool);
            _count = 1;
            _version++;
            return true;
        }

        // The way down reshapes the tree before it is known whether the item is new.
        _version++;

        // A comparison that threw during a deletion may have left the root red.
        _root->ColorBlack();
        Node* parent = null;
        Node* grandParent = null;
        Node* greatGrandParent = null;
        int order = 0;
        for (Node* current = _root; current != null; current = order < 0 ? current->Left : current->Right)
        {
            order = item.CompareTo(current->Item);
            if (order == 0)
            {
                return false;
            }

            if (current->Is4Node)
            {
                SplitOnTheWayDown(current, parent, grandParent, greatGrandParent);
            }

            // A rotation leaves these out of date, but the next two levels cannot need another, and by then the
            // stale ones have been shifted out.
            greatGrandParent = grandParent;
            grandParent = parent;
            parent = current;
        }

        Node* leaf = Node.AllocFromMemoryPool(item, NodeColor.Red, _nodeMemoryPool);
        parent->Child(right: order > 0) = leaf;
        if (parent->IsRed)
        {
            InsertionBalance(leaf, parent, grandParent, greatGrandParent);
        }

        _count++;
        return true;
    }

    private void SplitOnTheWayDown(Node* current, Node* parent, Node* grandParent, Node* greatGrandParent)
    {
        current->Split4Node();
        if (parent == null)
        {
            // At once rather than at the end, so that the tree is sound if the new node cannot be had.
            current->ColorBlack();
        }
        else if (parent->IsRed)
        {
            InsertionBalance(current, parent, grandParent, greatGrandParent);
        }
    }

    /// <summary>Mends a red node under a red parent by lifting the middle one of the three generations.</summary>
    private void InsertionBalance(Node* current, Node* parent, Node* grandParent, Node* greatGrandParent)
    {
        Node* lifted = (parentOnRight: grandParent->Right == parent, currentOnRight: parent->Right == current) switch
        {
            (true, true) => grandParent->RotateLeft(),
            (false, false) => grandParent->RotateRight(),
            (false, true) => grandParent->RotateLeftRight(),
            (true, false) => grandParent->RotateRightLeft(),
        };
        grandParent->ColorRed();
        lifted->ColorBlack();
        ReplaceChildOrRoot(greatGrandParent, grandParent, lifted);
    }

    private void ReplaceChildOrRoot(Node* parent, Node* child, Node* newChild)
    {
        if (parent == null)
        {
            _root = newChild;
        }
        else
        {
            parent->ReplaceChild(child, newChild);
        }
    }
}
