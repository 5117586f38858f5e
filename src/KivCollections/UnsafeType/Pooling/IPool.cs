namespace KivCollections.UnsafeType;

/// <summary>A record that a pool can keep. Disposal releases the blocks it points to, not the record itself.</summary>
public interface IPool : IDisposable
{
    void OnReturnToPool();

    void OnGetFromPool();
}
