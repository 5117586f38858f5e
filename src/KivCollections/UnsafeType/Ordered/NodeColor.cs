/*
 * Marks tree nodes black or red, which SortedSet's balancing relies on.
 */
namespace KivCollections.UnsafeType;

public enum NodeColor : byte
{
    Black = 0,
    Red = 1,
}
