/*
 * Tells apart the single and double rotations of a tree, in one byte.
 */
namespace KivCollections.UnsafeType;

internal enum TreeRotation : byte
{
    Left = 0,
    LeftRight = 1,
    Right = 2,
    RightLeft = 3,
}
