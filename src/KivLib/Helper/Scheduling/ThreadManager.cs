using KivEngine;

namespace KivLib;

/// <summary>A work queue that any thread feeds and the game drains by calling <see cref="OnUpdate"/>.</summary>
public sealed class ThreadManager : KivSingleton<ThreadManager>
{
    private readonly List<NoDelayedQueueItem> _actions = [];
    private readonly List<NoDelayedQueueItem> _currentActions = [];
    private readonly List<DelayedQueueItem> _delayed = [];
    private readonly List<DelayedQueueItem> _currentDelayed = [];

    // Set while an update runs its batches, so that an update called from one of the actions takes batches of its own.
    private bool _isRunning;

    /// <summary>Does nothing: the queues live as long as the service.</summary>
    public void Initialize()
    {
    }

    /// <inheritdoc cref="Initialize"/>
    public void Terminate()
    {
    }

    /// <summary>Queues work for the next update, from any thread.</summary>
    public void QueueOnMainThread(Action<object?> taction) => QueueOnMainThread(taction, null);

    /// <inheritdoc cref="QueueOnMainThread(Action{object})"/>
    public void QueueOnMainThread(Action<object?> taction, object? tparam) => QueueOnMainThread(taction, tparam, -1);

    /// <summary>Queues work that is due in so many seconds. A delay reads the frame clock: main thread only.</summary>
    public void QueueOnMainThread(Action<object?> taction, object? tparam, float time)
    {
        ArgumentNullException.ThrowIfNull(taction);
        if (time > 0)
        {
            lock (_delayed)
            {
                _delayed.Add(new DelayedQueueItem(FrameClock.Time + time, taction, tparam));
            }
        }
        else
        {
            lock (_actions)
            {
                _actions.Add(new NoDelayedQueueItem(taction, tparam));
            }
        }
    }

    /// <summary>
    /// Runs what is due, in order. A failure passes to the caller and costs the rest of its batch. Called from one of
    /// the actions, it runs what is due by then, and the batch that it interrupts goes on after it.
    /// </summary>
    public void OnUpdate()
    {
        bool isNested = _isRunning;
        List<NoDelayedQueueItem> actions = isNested ? [] : _currentActions;
        List<DelayedQueueItem> delayed = isNested ? [] : _currentDelayed;
        _isRunning = true;
        try
        {
            TakeImmediateWork(actions);
            foreach (NoDelayedQueueItem item in actions)
            {
                item.action(item.param);
            }

            TakeDueWork(delayed);
            foreach (DelayedQueueItem item in delayed)
            {
                item.action(item.param);
            }
        }
        finally
        {
            _isRunning = isNested;
        }
    }

    private static bool IsDue(DelayedQueueItem item) => item.time <= FrameClock.Time;

    private void TakeImmediateWork(List<NoDelayedQueueItem> batch)
    {
        batch.Clear();
        lock (_actions)
        {
            batch.AddRange(_actions);
            _actions.Clear();
        }
    }

    private void TakeDueWork(List<DelayedQueueItem> batch)
    {
        batch.Clear();
        lock (_delayed)
        {
            foreach (DelayedQueueItem item in _delayed)
            {
                if (IsDue(item))
                {
                    batch.Add(item);
                }
            }

            _delayed.RemoveAll(IsDue);
        }
    }

    private readonly record struct NoDelayedQueueItem(Action<object?> action, object? param);

    private readonly record struct DelayedQueueItem(float time, Action<object?> action, object? param);
}
