namespace KivCollections.UnsafeType;

/// <summary>Marks an enumerator whose current element is a copy of its own, which it reads without its core.</summary>
internal interface ICopyingEnumerator;
