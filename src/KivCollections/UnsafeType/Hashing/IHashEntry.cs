namespace KivCollections.UnsafeType;

/// <summary>Tells the hash table where an entry keeps its fields. Each of these compiles to a fixed offset.</summary>
internal unsafe interface IHashEntry<TKey, TEntry>
    where TKey : unmanaged
    where TEntry : unmanaged
{
    static abstract ref int HashCodeOf(TEntry* entry);

    static abstract ref int NextOf(TEntry* entry);

    static abstract ref TKey KeyOf(TEntry* entry);
}
