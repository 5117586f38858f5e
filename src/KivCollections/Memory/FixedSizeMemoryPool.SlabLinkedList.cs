using System.Diagnostics.CodeAnalysis;

namespace KivCollections;

public unsafe partial struct FixedSizeMemoryPool
{
    /// <summary>A doubly linked list threaded through the slabs themselves.</summary>
    public struct SlabLinkedList(Slab* initSlab)
    {
        public int SlabCount = initSlab == null ? 0 : 1;
        public Slab* Top = initSlab;
        public Slab* Bottom = initSlab;

        public void AddToTop(Slab* slab)
        {
            slab->Prev = null;
            slab->Next = Top;
            LinkBackFrom(Top) = slab;
            Top = slab;
            SlabCount++;
        }

        public void MoveTopToBottom()
        {
            if (Top == Bottom)
            {
                return;
            }

            Slab* slab = Top;
            Top = slab->Next;
            Top->Prev = null;
            slab->Prev = Bottom;
            slab->Next = null;
            Bottom->Next = slab;
            Bottom = slab;
        }

        /// <summary>Takes a slab out of the list and clears its links.</summary>
        public void SplitOut(Slab* splitSlab)
        {
            Slab* above = splitSlab->Prev;
            Slab* below = splitSlab->Next;
            LinkOnFrom(above) = below;
            LinkBackFrom(below) = above;
            splitSlab->Prev = null;
            splitSlab->Next = null;
            SlabCount--;
        }

        /// <summary>Disposes every slab and leaves the list empty.</summary>
        internal void DisposeSlabs()
        {
            while (Top != null)
            {
                Slab* slab = Top;
                Top = slab->Next;
                slab->Dispose();
            }

            this = default;
        }

        // Beyond either end, the list's own Top and Bottom stand in for the missing slab's links.
        [UnscopedRef]
        private ref Slab* LinkOnFrom(Slab* slab) => ref slab == null ? ref Top : ref slab->Next;

        [UnscopedRef]
        private ref Slab* LinkBackFrom(Slab* slab) => ref slab == null ? ref Bottom : ref slab->Prev;
    }
}
