using KivCollections;

namespace KivBenchmarks;

/// <summary>Adds enumeration, which all but the stack and the queue have.</summary>
public abstract class EnumerableBenchmarks<TManaged, TNative> : CollectionBenchmarks<TManaged, TNative>
    where TManaged : new()
    where TNative : INativeCollectionClass
{
    private protected override bool Enumerates => true;

    protected abstract override long Enumerate(TManaged collection);

    protected abstract override long Enumerate(TNative collection);
}
