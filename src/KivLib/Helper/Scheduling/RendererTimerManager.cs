namespace KivLib;

/// <summary>
/// Runs callbacks after a number of ticks, which the game counts through <see cref="OnUpdate"/> in a unit of its own.
/// Main thread only, and after <see cref="Initialize"/>. Once its pool is warm it allocates nothing.
/// </summary>
public sealed class RendererTimerManager : KivSingleton<RendererTimerManager>
{
    private const int MaxSpareEntries = 500;

    private readonly ClassObjectPool<TimeEntity> m_TimeEntityPool = new(MaxSpareEntries);
    private readonly List<TimeEntity> m_TimeEntityList = [];

    // Wider than a delay, so that neither a long run nor a long delay wraps round and fires early.
    private long m_nUpdateTimer;
    private bool m_bInitialized;

    // The update's place in the list. Callbacks may remove entries, so every removal keeps these two true.
    private int m_nUnvisitedCount;
    private TimeEntity? m_RunningEntity;

    /// <summary>Starts at tick 0 with no timers, unless the manager is initialised already.</summary>
    public void Initialize()
    {
        if (!m_bInitialized)
        {
            DropTimers();
            m_nUpdateTimer = 0;
            m_bInitialized = true;
        }
    }

    /// <summary>Drops every pending timer.</summary>
    public void Terminate()
    {
        m_bInitialized = false;
        DropTimers();
    }

    /// <summary>Schedules the function for when so many more ticks have been counted.</summary>
    public void Invoke(Action? function, int time)
    {
        TimeEntity entity = m_TimeEntityPool.Spawn(bCreateIfEmpty: true)!;
        entity.Function = function;
        entity.Time = m_nUpdateTimer + time;
        m_TimeEntityList.Add(entity);
    }

    /// <summary>Removes every pending timer with the same target and method.</summary>
    public void CancelInvoke(Action? function)
    {
        for (int i = m_TimeEntityList.Count - 1; i >= 0; i--)
        {
            if (function is not null && m_TimeEntityList[i].Function == function)
            {
                RemoveAt(i);
            }
        }
    }

    /// <summary>Counts ticks and runs the due timers, the newest first. One that throws stays pending.</summary>
    public void OnUpdate(int nUpdateDelta)
    {
        m_nUpdateTimer += nUpdateDelta;
        m_nUnvisitedCount = m_TimeEntityList.Count;
        while (m_nUnvisitedCount > 0)
        {
            TimeEntity entity = m_TimeEntityList[--m_nUnvisitedCount];
            if (entity.Time > m_nUpdateTimer)
            {
                continue;
            }

            m_RunningEntity = entity;
            entity.Function?.Invoke();
            if (m_RunningEntity is not null)
            {
                RemoveAt(m_nUnvisitedCount);
            }
        }
    }

    private void RemoveAt(int index)
    {
        TimeEntity entity = m_TimeEntityList[index];
        m_TimeEntityList.RemoveAt(index);
        if (index < m_nUnvisitedCount)
        {
            m_nUnvisitedCount--;
        }

        if (entity == m_RunningEntity)
        {
            m_RunningEntity = null;
        }

        entity.Function = null;
        m_TimeEntityPool.Recycle(entity);
    }

    private void DropTimers()
    {
        m_TimeEntityList.Clear();
        m_nUnvisitedCount = 0;
        m_RunningEntity = null;
    }

    private sealed class TimeEntity
    {
        public Action? Function;
        public long Time;
    }
}
