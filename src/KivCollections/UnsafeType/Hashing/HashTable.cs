using System.Runtime.CompilerServices;

namespace KivCollections.UnsafeType;

/// <summary>The chained hash table that lies inline in the headers of the hash set and the unordered map.</summary>
/// <remarks>
/// A bucket holds 1 + the index of its first entry, so that a zeroed array is an empty table. A live entry's link is
/// the next index of its chain, or -1. A freed entry's link is <see cref="StartOfFreeList"/> minus the next free index,
/// which makes it -2 or less.
/// </remarks>
internal unsafe struct HashTable<TKey, TEntry>
    where TKey : unmanaged, IEquatable<TKey>
    where TEntry : unmanaged, IHashEntry<TKey, TEntry>
{
    private const int StartOfFreeList = -3;
    private const int NoEntry = -1;

    private int* _buckets;
    private int _bucketLength;

    // The multiplier that finds a bucket, split over the two gaps that alignment leaves in the header, so that the
    // header keeps its size and every field its offset.
    private uint _bucketMultiplierLow;
    private TEntry* _entries;
    private int _entryLength;

    // The slots used so far, live or freed.
    private int _count;
    private int _freeList;
    private int _freeCount;

    // Counts insertions only: removing during an enumeration moves no entry, and so is allowed.
    private int _version;
    private uint _bucketMultiplierHigh;

    public HashTable(int capacity)
    {
        _freeList = NoEntry;
        Resize(HashHelpers.GetPrime(capacity));
    }

    public readonly int Count => _count - _freeCount;

    public readonly int Version => _version;

    /// <summary>The entry of an equal key, or null.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly TEntry* Find(TKey key)
    {
        TryFind(key, out TEntry* entry);
        return entry;
    }

    /// <summary>Whether an equal key is present, and its entry, or null.</summary>
    /// <remarks>A caller that tests the answer rather than the entry lets the compiler drop a second null test.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryFind(TKey key, out TEntry* found)
    {
        int hashCode = key.GetHashCode();
        uint steps = 0;
        for (int index = *BucketOf(hashCode) - 1; index >= 0;)
        {
            TEntry* entry = _entries + (uint)index;
            if (TEntry.HashCodeOf(entry) == hashCode && key.Equals(TEntry.KeyOf(entry)))
            {
                found = entry;
                return true;
            }

            index = Follow(entry, ref steps);
        }

        found = null;
        return false;
    }

    /// <summary>The entry of an equal key, or a new entry in which only the key has been filled in.</summary>
    /// <remarks>The key comes by value because growth releases the entries that a reference might point into.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TEntry* FindOrAdd(TKey key, out bool added)
    {
        int hashCode = key.GetHashCode();
        int* bucket = BucketOf(hashCode);
        uint steps = 0;
        for (int index = *bucket - 1; index >= 0;)
        {
            TEntry* present = _entries + (uint)index;
            if (TEntry.HashCodeOf(present) == hashCode && TEntry.KeyOf(present).Equals(key))
            {
                added = false;
                return present;
            }

            index = Follow(present, ref steps);
        }

        if (Count == _entryLength)
        {
            Resize(HashHelpers.ExpandPrime(_count));
            bucket = BucketOf(hashCode);
        }

        int slot = _freeCount > 0 ? TakeFreedSlot() : _count++;
        TEntry* entry = _entries + (uint)slot;
        TEntry.HashCodeOf(entry) = hashCode;
        TEntry.KeyOf(entry) = key;
        LinkFirst(bucket, entry, slot);
        _version++;
        added = true;
        return entry;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Remove(TKey key)
    {
        int hashCode = key.GetHashCode();
        int* bucket = BucketOf(hashCode);
        TEntry* before = null;
        uint steps = 0;
        for (int index = *bucket - 1; index >= 0;)
        {
            TEntry* entry = _entries + (uint)index;
            if (TEntry.HashCodeOf(entry) == hashCode && key.Equals(TEntry.KeyOf(entry)))
            {
                Unlink(bucket, before, entry);
                TEntry.NextOf(entry) = StartOfFreeList - _freeList;
                _freeList = index;
                _freeCount++;
                return true;
            }

            before = entry;
            index = Follow(entry, ref steps);
        }

        return false;
    }

    public void Clear()
    {
        if (_count > 0)
        {
            new Span<int>(_buckets, _bucketLength).Clear();
            _count = 0;
            _freeList = NoEntry;
            _freeCount = 0;
        }
    }

    public int EnsureCapacity(int capacity)
    {
        if (capacity < 0)
        {
            ThrowHelper.HashSetCapacityOutOfRange();
        }

        if (_entryLength < capacity)
        {
            Resize(HashHelpers.GetPrime(capacity));
        }

        return _entryLength;
    }

    /// <summary>An enumerator's step: the next live entry from <paramref name="index"/> on, if there is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool TryGetNext(int version, ref int index, out TEntry* entry)
    {
        CheckVersion(version);
        while ((uint)index < (uint)_count)
        {
            entry = _entries + (uint)index;
            index++;
            if (IsLive(entry))
            {
                return true;
            }
        }

        index = _count + 1;
        entry = null;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly void CheckVersion(int version)
    {
        if (version != _version)
        {
            ThrowHelper.HashSetEnumFailedVersion();
        }
    }

    public readonly void ReleaseArrays()
    {
        Block.Release(_buckets, _bucketLength);
        Block.Release(_entries, _entryLength);
    }

    private static bool IsLive(TEntry* entry) => TEntry.NextOf(entry) >= NoEntry;

    private static void LinkFirst(int* bucket, TEntry* entry, int slot)
    {
        TEntry.NextOf(entry) = *bucket - 1;
        *bucket = slot + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Unlink(int* bucket, TEntry* before, TEntry* entry)
    {
        if (before == null)
        {
            *bucket = TEntry.NextOf(entry) + 1;
        }
        else
        {
            TEntry.NextOf(before) = TEntry.NextOf(entry);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int* BucketOf(int hashCode) =>
        _buckets + BucketRemainder.Of(
            (uint)hashCode, (uint)_bucketLength, _bucketMultiplierLow, _bucketMultiplierHigh);

    // Unsynchronised writes can close a chain into a ring. No sound chain is longer than the table.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int Follow(TEntry* entry, ref uint steps)
    {
        if (++steps > (uint)_entryLength)
        {
            ThrowHelper.ConcurrentOperationsNotSupported();
        }

        return TEntry.NextOf(entry);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int TakeFreedSlot()
    {
        int slot = _freeList;
        _freeList = StartOfFreeList - TEntry.NextOf(_entries + slot);
        _freeCount--;
        return slot;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Resize(int size)
    {
        // Resizing the entries cannot be taken back, so it comes last. Their size is checked before anything is taken.
        // The new slots are left as they come: a slot at or past the count is written whole before anything reads it,
        // as are the slots that Clear leaves behind.
        NativeMemoryHelper.CheckSize((ulong)size * (uint)sizeof(TEntry));
        int* buckets = Block.TakeZeroed<int>(size);
        try
        {
            _entries = Block.Resize(_entries, _entryLength, size);
        }
        catch
        {
            Block.Release(buckets, size);
            throw;
        }

        if (_buckets != null)
        {
            Block.Release(_buckets, _bucketLength);
        }

        _buckets = buckets;
        _bucketLength = size;
        ulong multiplier = BucketRemainder.MultiplierOf((uint)size);
        _bucketMultiplierLow = (uint)multiplier;
        _bucketMultiplierHigh = (uint)(multiplier >> 32);
        _entryLength = size;
        RebuildChains();
    }

    // The fields are read once: after each store through a pointer, the compiler would read every one of them again.
    private readonly void RebuildChains()
    {
        TEntry* entries = _entries;
        int* buckets = _buckets;
        uint length = (uint)_bucketLength;
        uint multiplierLow = _bucketMultiplierLow;
        uint multiplierHigh = _bucketMultiplierHigh;
        int count = _count;
        for (int slot = 0; slot < count; slot++)
        {
            TEntry* entry = entries + slot;
            if (IsLive(entry))
            {
                uint hashCode = (uint)TEntry.HashCodeOf(entry);
                LinkFirst(buckets + BucketRemainder.Of(hashCode, length, multiplierLow, multiplierHigh), entry, slot);
            }
        }
    }
}
