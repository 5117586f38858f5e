namespace KivCollections;

/// <summary>The life of every wrapper: live, disposed, and live again after <see cref="ReInit"/>.</summary>
/// <remarks>
/// Once an operation has read the core's address, nothing in it refers to the wrapper, and the finaliser would be
/// free to release the core under it. So each operation of a finalisable wrapper ends by keeping the wrapper alive.
/// </remarks>
public abstract unsafe class NativeCollection : INativeCollectionClass
{
    private protected NativeCollection()
    {
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Changes with each disposal, so that an enumerator knows its core from a later one.</summary>
    internal int Generation { get; private set; }

    /// <summary>Releases the unmanaged memory. Other operations then throw, until <see cref="ReInit"/>.</summary>
    public void Dispose()
    {
        if (!IsDisposed)
        {
            Close();
            GC.SuppressFinalize(this);
        }
    }

    /// <inheritdoc/>
    public void ReInit()
    {
        if (!IsDisposed)
        {
            return;
        }

        CreateCore();
        IsDisposed = false;
        GC.ReRegisterForFinalize(this);
    }

    /// <summary>Disposal as a finaliser does it.</summary>
    /// <remarks>
    /// A finaliser must not suppress itself: were the wrapper resurrected and revived, registering it again would
    /// only lift the suppression, and it would never be finalised a second time.
    /// </remarks>
    private protected void Close()
    {
        DestroyCore();
        Generation++;
        IsDisposed = true;
    }

    /// <summary>Makes an empty core from the kept constructor arguments.</summary>
    private protected abstract void CreateCore();

    /// <summary>Releases the core and clears the pointer. There is no core when the constructor has failed.</summary>
    private protected abstract void DestroyCore();

    /// <summary>Answers <paramref name="core"/>, or throws when the wrapper has none any more.</summary>
    /// <remarks>Pass the field itself: behind a property, its read is not hoisted out of a caller's loop.</remarks>
    private protected TCore* Live<TCore>(TCore* core)
        where TCore : unmanaged
    {
        if (core == null)
        {
            ThrowHelper.Disposed(this);
        }

        return core;
    }

    /// <summary>Keeps the wrapper from being finalised until <paramref name="result"/> has been worked out.</summary>
    private protected TResult KeepAlive<TResult>(TResult result)
        where TResult : allows ref struct
    {
        GC.KeepAlive(this);
        return result;
    }
}
