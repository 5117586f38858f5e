/*
 * Walks a list by index through a pointer to its header, so each step reads the current count and
 * array, and growth between steps is harmless.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

public unsafe partial struct List<T>
{
    /// <summary>Sees the list as it is at each step, so the list may change meanwhile.</summary>
    public struct Enumerator : IEnumerator<T>, ICopyingEnumerator
    {
        private int CurrentIndex;
        private T CurrentItem;
        private readonly List<T>* Items;

        internal Enumerator(List<T>* items) => Items = items;

        public readonly T Current => CurrentItem;

        readonly object IEnumerator.Current => CurrentItem;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (CurrentIndex >= Items->Count)
            {
                // Index and item stay as they are, so a later call carries on if the list has
                // grown.
                return false;
            }

            CurrentItem = Items->_items[(uint)CurrentIndex];
            CurrentIndex++;
            return true;
        }

        /// <summary>
        /// Goes back to index 0 and a zeroed item, on the same header.
        /// </summary>
        public void Reset() => this = new Enumerator(Items);

        public readonly void Dispose()
        {
        }
    }
}
