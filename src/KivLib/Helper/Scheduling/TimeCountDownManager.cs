namespace KivLib;

/// <summary>Steps a list of countdowns whenever the game calls <see cref="OnUpdate"/>. Main thread only.</summary>
public sealed class TimeCountDownManager : KivSingleton<TimeCountDownManager>
{
    private readonly List<TimeCountDownEntity> _pool = [];

    // Marks an update that a callback's Terminate has ended.
    private const int Ended = -1;

    // Each update's place in the list, the outermost first, since a callback may call an update of its own. A
    // callback that removes countdowns moves them along; one that empties the list ends them all, so that what it
    // adds next waits for the next update.
    private readonly List<int> _steppedCounts = [];

    /// <summary>Appends a countdown. One that is added twice is stepped twice.</summary>
    public void AddToPool(TimeCountDownEntity? counter)
    {
        if (counter is not null)
        {
            _pool.Add(counter);
        }
    }

    public bool ContainsCounter(TimeCountDownEntity counter) => _pool.Contains(counter);

    /// <summary>Removes the countdown's first occurrence, if it has one.</summary>
    public void RemoveFromPool(TimeCountDownEntity entity)
    {
        int index = _pool.IndexOf(entity);
        if (index < 0)
        {
            return;
        }

        _pool.RemoveAt(index);
        for (int pass = 0; pass < _steppedCounts.Count; pass++)
        {
            if (index < _steppedCounts[pass])
            {
                _steppedCounts[pass]--;
            }
        }
    }

    /// <summary>
    /// Steps every countdown in the order of adding, those that a callback adds included, until a callback calls
    /// <see cref="Terminate"/>. Called from a callback, it steps all but those whose step is running, and the update
    /// that it interrupts goes on after it.
    /// </summary>
    public void OnUpdate()
    {
        int pass = _steppedCounts.Count;
        _steppedCounts.Add(0);
        try
        {
            while (_steppedCounts[pass] is not Ended && _steppedCounts[pass] < _pool.Count)
            {
                _pool[_steppedCounts[pass]++].Update();
            }
        }
        finally
        {
            _steppedCounts.RemoveAt(pass);
        }
    }

    /// <summary>Removes every countdown. Those added after it wait for the next update, also from a callback.</summary>
    public void Terminate()
    {
        _pool.Clear();
        for (int pass = 0; pass < _steppedCounts.Count; pass++)
        {
            _steppedCounts[pass] = Ended;
        }
    }
}
