namespace KivCollections;

/// <summary>A key with its value. Pairs are equal, ordered and hashed by their keys alone.</summary>
public struct MapPair<T, K>(T key, K value = default) : IEquatable<MapPair<T, K>>, IComparable<MapPair<T, K>>
    where T : unmanaged, IEquatable<T>, IComparable<T>
    where K : unmanaged, IEquatable<K>
{
    public T Key { get; } = key;

    // The ordered map overwrites this inside its tree nodes.
    internal K _value = value;

    public readonly K Value => _value;

    public readonly int CompareTo(MapPair<T, K> other) => Key.CompareTo(other.Key);

    public readonly bool Equals(MapPair<T, K> other) => Key.Equals(other.Key);

    public override readonly bool Equals(object? obj) => obj is MapPair<T, K> other && Equals(other);

    public override readonly int GetHashCode() => Key.GetHashCode();
}
