using System.Diagnostics.CodeAnalysis;

namespace KivCollections;

/// <summary>The errors of the collections, kept out of line so that the operations stay small.</summary>
/// <remarks>An out-of-range error carries its key as the argument's name; the others carry it as the message.</remarks>
internal static class ThrowHelper
{
    [DoesNotReturn]
    public static void StackInitialCapacityException() => throw new ArgumentOutOfRangeException();

    [DoesNotReturn]
    public static void StackEmptyException() => throw new InvalidOperationException("Stack Empty");

    [DoesNotReturn]
    public static void QueueEmptyException() => throw new InvalidOperationException("EmptyQueue");

    [DoesNotReturn]
    public static void ListInitialCapacityException() => throw new ArgumentOutOfRangeException();

    [DoesNotReturn]
    public static void IndexMustBeLessException() => throw new ArgumentOutOfRangeException("IndexMustBeLess");

    [DoesNotReturn]
    public static void ListSmallCapacity() => throw new ArgumentOutOfRangeException("SmallCapacity");

    [DoesNotReturn]
    public static void ListIndexOutOfRange() => throw new ArgumentOutOfRangeException("ListIndexOutOfRange");

    [DoesNotReturn]
    public static void ConcurrentOperationsNotSupported() =>
        throw new InvalidOperationException("ConcurrentOperationsNotSupported");

    [DoesNotReturn]
    public static void HashSetCapacityOutOfRange() =>
        throw new ArgumentOutOfRangeException("HashSetCapacityOutOfRange");

    [DoesNotReturn]
    public static void HashSetEnumFailedVersion() => throw new InvalidOperationException("EnumFailedVersion");

    [DoesNotReturn]
    public static void SortedSetVersionChanged() => throw new InvalidOperationException("_version != _tree.version");

    [DoesNotReturn]
    public static void ThrowAddingDuplicateWithKeyArgumentException() =>
        throw new ArgumentException("AddingDuplicateWithKey");

    [DoesNotReturn]
    public static void BlockTooLarge(UInt128 byteCount) =>
        throw new InsufficientMemoryException($"A block holds at most {int.MaxValue} bytes, not {byteCount}.");

    [DoesNotReturn]
    public static void Disposed(object instance) => throw new ObjectDisposedException(instance.GetType().FullName);
}
