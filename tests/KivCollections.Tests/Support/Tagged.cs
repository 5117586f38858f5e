namespace KivCollections.Tests;

/// <summary>Equal and ordered by its key alone, with a poor hash code that is negative for most keys.</summary>
internal readonly record struct Tagged(int Key, int Tag = 0) : IComparable<Tagged>
{
    public bool Equals(Tagged other) => Key == other.Key;

    public int CompareTo(Tagged other) => Key.CompareTo(other.Key);

    public override int GetHashCode() => -(Key / 4);
}
