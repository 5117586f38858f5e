using System.Collections;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

public unsafe partial struct SortedSet<T>
{
    /// <summary>Walks the set in order, and throws once the set has changed.</summary>
    /// <remarks>
    /// It borrows a stack from the set until it is disposed. Copies of it share the loan: the first one disposed ends
    /// it, and the others then leave the stack alone while it lives. Once the set has released that stack, because its
    /// pool was full or it was cleared or disposed, another copy would read freed memory: dispose one copy only.
    /// </remarks>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly SortedSet<T>* _tree;
        private readonly int _version;

        // The number of the loan of the stack. It fills the padding before the stack's address, which stays in place.
        private readonly int _lease;
        private Stack<IntPtr>* _stack;
        private readonly bool _reverse;

        /// <summary>Starts a walk over the set, in descending order when <paramref name="reverse"/> is set.</summary>
        public Enumerator(SortedSet<T>* set, bool reverse = false)
        {
            _tree = set;
            _version = set->_version;
            _stack = set->RentStack(out _lease);
            _reverse = reverse;
            Initialize();
        }

        /// <summary>The current node; null before the first step and after the end.</summary>
        public Node* CurrentPointer { get; private set; }

        public readonly bool NotStartedOrEnded => CurrentPointer == null;

        /// <summary>The current element; the zero value before the first step and after the end.</summary>
        public readonly T Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                if (NotStartedOrEnded)
                {
                    return default;
                }

                // After a change the node may have gone back to the heap with its slab.
                CheckVersion();
                return CurrentPointer->Item;
            }
        }

        readonly object IEnumerator.Current =>
            NotStartedOrEnded ? throw new InvalidOperationException("_current == null") : Current;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            CheckUsable();
            CurrentPointer = PopNext(_stack, _reverse);
            return CurrentPointer != null;
        }

        public void Reset()
        {
            CheckUsable();
            Initialize();
        }

        /// <summary>Hands the stack back to the set, even after the set's owner has disposed it. A second call does
        /// nothing.</summary>
        public void Dispose()
        {
            if (_stack != null)
            {
                _tree->ReturnStack(_stack, _lease);
                _stack = null;
            }
        }

        private void Initialize()
        {
            CurrentPointer = null;
            PushEdge(_stack, 0, _tree->_root, _reverse);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly void CheckUsable()
        {
            ObjectDisposedException.ThrowIf(_stack == null, typeof(Enumerator));
            CheckVersion();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly void CheckVersion()
        {
            if (_version != _tree->_version)
            {
                ThrowHelper.SortedSetVersionChanged();
            }
        }
    }
}
