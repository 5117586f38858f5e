namespace KivCollections;

/// <summary>A managed object that owns one unmanaged collection.</summary>
public interface INativeCollectionClass : IDisposable
{
    bool IsDisposed { get; }

    /// <summary>Makes a disposed collection live again, and empty. Does nothing to a live one.</summary>
    void ReInit();
}
