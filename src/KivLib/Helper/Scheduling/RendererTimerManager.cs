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

    // Each update's place in the list and the entry that it runs, the outermost update first, since a callback may
    // call an update of its own. Callbacks may remove entries, so every removal keeps these true.
    private readonly List<int> m_UnvisitedCounts = [];
    private readonly List<TimeEntity?> m_RunningEntities = [];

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

    /// <summary>
    /// Counts ticks and runs the due timers, the newest first. One that throws stays pending. Called from a timer, it
    /// runs what is due by then, except the timers being run, and the update that it interrupts goes on after it.
    /// </summary>
    public void OnUpdate(int nUpdateDelta)
    {
        m_nUpdateTimer += nUpdateDelta;
        int pass = m_UnvisitedCounts.Count;
        m_UnvisitedCounts.Add(m_TimeEntityList.Count);
        m_RunningEntities.Add(null);
        try
        {
            while (m_UnvisitedCounts[pass] > 0)
            {
                TimeEntity entity = m_TimeEntityList[--m_UnvisitedCounts[pass]];
                if (entity.Time > m_nUpdateTimer || m_RunningEntities.Contains(entity))
                {
                    continue;
                }

                m_RunningEntities[pass] = entity;
                entity.Function?.Invoke();
                if (m_RunningEntities[pass] is not null)
                {
                    RemoveAt(m_UnvisitedCounts[pass]);
                }
            }
        }
        finally
        {
            m_UnvisitedCounts.RemoveAt(pass);
            m_RunningEntities.RemoveAt(pass);
        }
    }

    private void RemoveAt(int index)
    {
        TimeEntity entity = m_TimeEntityList[index];
        m_TimeEntityList.RemoveAt(index);
        for (int pass = 0; pass < m_UnvisitedCounts.Count; pass++)
        {
            if (index < m_UnvisitedCounts[pass])
            {
                m_UnvisitedCounts[pass]--;
            }

            if (entity == m_RunningEntities[pass])
            {
                m_RunningEntities[pass] = null;
            }
        }

        entity.Function = null;
        m_TimeEntityPool.Recycle(entity);
    }

    private void DropTimers()
    {
        m_TimeEntityList.Clear();
        for (int pass = 0; pass < m_UnvisitedCounts.Count; pass++)
        {
            (m_UnvisitedCounts[pass], m_RunningEntities[pass]) = (0, null);
        }
    }

    private sealed class TimeEntity
    {
        public Action? Function;
        public long Time;
    }
}
