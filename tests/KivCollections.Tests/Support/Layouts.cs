/*
 * Mirrors the native cores field by field, so that a test can cast a core's pointer and read state
 * the core keeps to itself. Order and types must match the cores, because sequential layout
 * derives the offsets from them. Elements appear as int, so reading one is right only for
 * collections of int.
 */
namespace KivCollections.Tests;

/// <summary>The cores as code that holds a pointer to one sees them. Reading through these pins the layouts.</summary>
public static unsafe class Layouts
{
    public struct Stack
    {
        /// <summary>
        /// A stack of pointers is seen through this type too; its cells then need a cast to nint*.
        /// </summary>
        public int* Array;
        public int Version, ArrayLength, Count;
    }

    public struct Queue
    {
        public int* Array;
        public int Length, Head, Tail, Version, Count;
    }

    public struct List
    {
        public void* Self;
        public int ArrayLength;
        public int* Items;
        public int Count;
    }

    public struct StackPool
    {
        public int MaxSize;
        public Stack* Stack;
    }

    public struct HashTable
    {
        public void* Self;
        public int* Buckets;
        public int BucketLength;
        public int* Entries;
        public int EntryLength, Count, FreeList, FreeCount, Version;
    }

    public struct SortedSet
    {
        public void* Self;
        public int Count;
        public Node* Root;
        public FixedSizeMemoryPool* NodePool;
        public StackPool* StackPool;
        public int Version;
    }

    public struct Enumerator
    {
        public SortedSet* Tree;
        public int Version;
        public Stack* Stack;
        public bool Reverse;
        public Node* Current;
    }

    public struct Node
    {
        /// <summary>
        /// In C# the star belongs to the type, so Right is a pointer as well.
        /// </summary>
        public Node* Left, Right;
        public bool IsRed;
        public int Item;
    }

    public struct Map
    {
        public SortedSet* SortedSet;
    }

    public struct MultiMap
    {
        public SortedSet* SortedSet;
        public FixedSizeMemoryPool* ListPool;
        public StackPool* ListStackPool;
    }
}
