namespace KivLib;

/// <summary>Keeps returned objects for reuse, the last one returned first. One thread uses a pool.</summary>
/// <param name="maxCount">The most objects that the pool keeps; 0 or less for no bound.</param>
public sealed class ClassObjectPool<T>(int maxCount)
    where T : class, new()
{
    private readonly Stack<T> m_PoolStack = new(Math.Max(maxCount, 0));
    private readonly int m_nMaxCount = maxCount;

    /// <summary>Objects handed out and not given back. Recycling objects from elsewhere takes it below zero.</summary>
    public int NoRecycleCount { get; private set; }

    /// <summary>A pooled object. An empty pool creates one if it may, and otherwise gives null.</summary>
    public T? Spawn(bool bCreateIfEmpty)
    {
        if (!m_PoolStack.TryPop(out T? spawned))
        {
            if (!bCreateIfEmpty)
            {
                return null;
            }

            spawned = new T();
        }

        NoRecycleCount++;
        return spawned;
    }

    /// <summary>Gives an object back. False when it is null, is pooled already, or finds the pool full.</summary>
    public bool Recycle(T? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (m_PoolStack.Contains(obj))
        {
            KivLogger.LogError($"缓存池重复回收: {obj}");
            return false;
        }

        NoRecycleCount--;
        if (m_nMaxCount > 0 && m_PoolStack.Count >= m_nMaxCount)
        {
            return false;
        }

        m_PoolStack.Push(obj);
        return true;
    }

    /// <summary>Adds as many new objects as the maximum, whatever the pool already holds.</summary>
    public void Preload()
    {
        for (int i = 0; i < m_nMaxCount; i++)
        {
            m_PoolStack.Push(new T());
        }
    }
}
