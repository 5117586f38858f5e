using System.Collections.Concurrent;
using KivEngine;

namespace KivApp;

/// <summary>A queue of work that any thread may add to and that its owner drains on the main thread.</summary>
public sealed class ThreadSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<Action> m_Queue = new();

    /// <summary>Queues work for the next drain. Work without an action is refused here rather than in the drain.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_Queue.Enqueue(action);
    }

    /// <inheritdoc cref="Post(Action)"/>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        Post(() => d(state));
    }

    /// <summary>Runs the queue until it is empty, work posted meanwhile included. A failure is only logged.</summary>
    public void Update()
    {
        while (m_Queue.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception failure)
            {
                EngineLog.Error(failure);
            }
        }
    }

    /// <summary>Starts asynchronous work so that what it awaits before returning here resumes in a drain.</summary>
    internal void Start(Action asyncWork)
    {
        SynchronizationContext? outer = Current;
        SetSynchronizationContext(this);
        try
        {
            asyncWork();
        }
        finally
        {
            SetSynchronizationContext(outer);
        }
    }
}
