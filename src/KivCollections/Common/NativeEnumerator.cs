using System.Collections;
using System.Runtime.CompilerServices;
using KivCollections.UnsafeType;

namespace KivCollections;

/// <summary>A core's enumerator that keeps its wrapper alive, and throws once the wrapper has been disposed.</summary>
/// <remarks>
/// Over an ordered collection it owns unmanaged memory: use and dispose one copy of it only. Where its elements point
/// into the core, it keeps the wrapper alive until it is disposed, for a loop that breaks off still reads what they
/// point to. A wrapper that is finalised with a walk left open, then, has lost that walk for good, and the core's
/// enumerator must be safe to dispose after the wrapper has disposed the core.
/// </remarks>
public struct NativeEnumerator<T, TCoreEnumerator> : IEnumerator<T>
    where TCoreEnumerator : struct, IEnumerator<T>
{
    private readonly NativeCollection _owner;
    private readonly int _generation;
    private TCoreEnumerator _core;

    internal NativeEnumerator(NativeCollection owner, TCoreEnumerator core)
    {
        _owner = owner;
        _generation = owner.Generation;
        _core = core;
    }

    public T Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            // A copy is safe to read after the core has gone, and a check of each element costs a loop as much as
            // the element itself.
            if (!typeof(ICopyingEnumerator).IsAssignableFrom(typeof(TCoreEnumerator)))
            {
                ThrowIfOwnerDisposed();
            }

            T current = _core.Current;
            GC.KeepAlive(_owner);
            return current;
        }
    }

    object? IEnumerator.Current
    {
        get
        {
            ThrowIfOwnerDisposed();
            object? current = ((IEnumerator)_core).Current;
            GC.KeepAlive(_owner);
            return current;
        }
    }

    private readonly bool IsOwnerDisposed => _owner.Generation != _generation;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MoveNext()
    {
        ThrowIfOwnerDisposed();

        // Two exits, because an answer held in a variable across the keep-alive costs the caller's loop a second test.
        if (_core.MoveNext())
        {
            GC.KeepAlive(_owner);
            return true;
        }

        GC.KeepAlive(_owner);
        return false;
    }

    public void Reset()
    {
        ThrowIfOwnerDisposed();
        _core.Reset();
        GC.KeepAlive(_owner);
    }

    /// <summary>Ends the enumeration. Harmless a second time, and after the wrapper's own disposal.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Dispose()
    {
        _core.Dispose();

        // Only where a loop needs it, since it costs the loop a register.
        if (typeof(IPointsIntoCore).IsAssignableFrom(typeof(T)))
        {
            GC.KeepAlive(_owner);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly void ThrowIfOwnerDisposed()
    {
        if (IsOwnerDisposed)
        {
            ThrowHelper.Disposed(_owner);
        }
    }
}
