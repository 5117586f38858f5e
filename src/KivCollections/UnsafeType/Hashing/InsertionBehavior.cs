namespace KivCollections.UnsafeType;

/// <summary>What an insertion into the unordered map does about a key that is already present.</summary>
internal enum InsertionBehavior : byte
{
    None = 0,
    OverwriteExisting = 1,
    ThrowOnExisting = 2,
}
