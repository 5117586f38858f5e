using System.Collections;
using KivEngine;

namespace KivLib;

/// <summary>
/// Runs callbacks at the end of a frame and hosts routines, on the main thread. A failing callback is logged and the
/// others go on. What is queued while the manager is not initialised never runs.
/// </summary>
public sealed class CoroutineManager : KivSingleton<CoroutineManager>
{
    private readonly List<IEnumerator> m_LoadedEnumerator = new(250);
    private Pump m_Pump = new();
    private bool m_bInitialized;

    public void Initialize()
    {
        if (m_bInitialized)
        {
            return;
        }

        m_bInitialized = true;
        m_Pump = new Pump();
        StartCoroutine(m_Pump.Run());
    }

    /// <summary>Drops every queued callback and stops the remembered routines, the newest first.</summary>
    public void Terminate()
    {
        if (!m_bInitialized)
        {
            return;
        }

        m_bInitialized = false;
        m_Pump.Stop();
        while (m_LoadedEnumerator is [.., IEnumerator newest])
        {
            StopCoroutine(newest);
        }
    }

    /// <summary>Queues a callback for the end of this frame; from inside such a callback, of the next one.</summary>
    public void InvokeEndFrame(Action? callback) => m_Pump.AddEndFrame(callback);

    /// <summary>Queues a callback for the end of the first frame past the delay. The newest due runs first.</summary>
    public void Invoke(Action? callback, float delaySeconds) =>
        m_Pump.AddDelayed(new CorSecondsEntity(callback, FrameClock.Time + delaySeconds));

    /// <summary>Runs the routine's first step now and the rest in later frames. Needs no initialisation.</summary>
    public void StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CoroutineBehaviour.Instance.StartRoutine(routine);
    }

    /// <summary>
    /// Starts a routine; with <paramref name="autoRelease"/>, <see cref="Terminate"/> stops it. A missing routine is
    /// refused here: remembered, it would keep the termination from those remembered before it.
    /// </summary>
    public void StartCoroutine(IEnumerator routine, bool autoRelease)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (autoRelease)
        {
            m_LoadedEnumerator.Add(routine);
        }

        StartCoroutine(routine);
    }

    /// <summary>Stops one routine; a missing one is refused, where the host would take it for all of its routines.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        m_LoadedEnumerator.Remove(routine);
        CoroutineBehaviour.Instance.StopRoutine(routine);
    }

    private readonly record struct CorSecondsEntity(Action? Callback, float NextTimePoint);

    // Each initialisation has a pump and queues of its own, so a stopped pump can never serve its successor's.
    private sealed class Pump
    {
        private readonly Queue<Action?> m_EndFrameCoroutineList = new(10);
        private readonly List<CorSecondsEntity> m_SecondsCoroutineList = new(10);
        private bool m_bStopped;

        public void AddEndFrame(Action? callback) => m_EndFrameCoroutineList.Enqueue(callback);

        public void AddDelayed(CorSecondsEntity entity) => m_SecondsCoroutineList.Add(entity);

        public void Stop()
        {
            m_bStopped = true;
            m_EndFrameCoroutineList.Clear();
            m_SecondsCoroutineList.Clear();
        }

        public IEnumerator Run()
        {
            while (!m_bStopped)
            {
                yield return Routine.EndOfFrame;
                RunEndFrameCallbacks();
                RunDueCallbacks();
            }
        }

        private static void Call(Action? callback)
        {
            try
            {
                callback?.Invoke();
            }
            catch (Exception failure)
            {
                EngineLog.Error(failure);
            }
        }

        private void RunEndFrameCallbacks()
        {
            for (int left = m_EndFrameCoroutineList.Count; left > 0 && !m_bStopped; left--)
            {
                Call(m_EndFrameCoroutineList.Dequeue());
            }
        }

        private void RunDueCallbacks()
        {
            for (int i = m_SecondsCoroutineList.Count - 1; i >= 0 && !m_bStopped; i--)
            {
                CorSecondsEntity entity = m_SecondsCoroutineList[i];
                if (entity.NextTimePoint < FrameClock.Time)
                {
                    m_SecondsCoroutineList.RemoveAt(i);
                    Call(entity.Callback);
                }
            }
        }
    }
}
