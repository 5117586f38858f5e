namespace KivCollections.UnsafeType;

// Deletion widens every 2-node on its way down, so the node that leaves takes no black away from its path.
public unsafe partial struct SortedSet<T>
{
    private bool DoRemove(T item)
    {
        if (_root == null)
        {
            return false;
        }

        // The way down reshapes the tree before it is known whether the item is present.
        _version++;
        Node* parent = null;
        Node* grandParent = null;
        Node* match = null;
        Node* parentOfMatch = null;
        Node* current = _root;
        do
        {
            if (current->Is2Node)
            {
                Node* aboveParent = Widen(current, parent, grandParent);
                if (parent == match)
                {
                    parentOfMatch = aboveParent;
                }
            }

            // Past the match, the walk goes right once and then left to the end, where the successor is.
            int order = match == null ? item.CompareTo(current->Item) : -1;
            if (order == 0)
            {
                match = current;
                parentOfMatch = parent;
            }

            grandParent = parent;
            parent = current;
            current = order < 0 ? current->Left : current->Right;
        }
        while (current != null);

        if (match != null)
        {
            ReplaceNode(match, parentOfMatch, successor: parent, parentOfSuccessor: grandParent);
            _nodeMemoryPool->Free(match);
            _count--;
        }

        if (_root != null)
        {
            _root->ColorBlack();
        }

        return match != null;
    }

    /// <summary>Makes a 2-node part of a 3-node or a 4-node, and answers the node now above its parent.</summary>
    private Node* Widen(Node* current, Node* parent, Node* grandParent)
    {
        if (parent == null)
        {
            current->ColorRed();
            return null;
        }

        Node* sibling = parent->GetSibling(current);
        if (sibling->IsRed)
        {
            // A red sibling is half of the parent's own 3-node. Tilting that node uncovers the true neighbour.
            Node* tilted = sibling == parent->Right ? parent->RotateLeft() : parent->RotateRight();
            parent->ColorRed();
            tilted->ColorBlack();
            ReplaceChildOrRoot(grandParent, parent, tilted);
            grandParent = tilted;
            sibling = parent->GetSibling(current);
        }

        if (sibling->Is2Node)
        {
            parent->Merge2Nodes();
            return grandParent;
        }

        // The neighbour has an element to spare.
        Node* lifted = parent->Rotate(parent->GetRotation(current, sibling));
        lifted->Color = parent->Color;
        parent->ColorBlack();
        current->ColorRed();
        ReplaceChildOrRoot(grandParent, parent, lifted);
        return lifted;
    }

    // Nodes are relinked and no element is copied, so the addresses that FindNode gave out stay good.
    private void ReplaceNode(Node* match, Node* parentOfMatch, Node* successor, Node* parentOfSuccessor)
    {
        if (successor == match)
        {
            successor = match->Left;
        }
        else
        {
            if (successor->Right != null)
            {
                successor->Right->ColorBlack();
            }

            if (parentOfSuccessor != match)
            {
                parentOfSuccessor->Left = successor->Right;
                successor->Right = match->Right;
            }

            successor->Left = match->Left;
        }

        if (successor != null)
        {
            successor->Color = match->Color;
        }

        ReplaceChildOrRoot(parentOfMatch, match, successor);
    }
}
