namespace KivLib;

/// <summary>Steps a list of countdowns whenever the game calls <see cref="OnUpdate"/>. Main thread only.</summary>
public sealed class TimeCountDownManager : KivSingleton<TimeCountDownManager>
{
    private readonly List<TimeCountDownEntity> _pool = [];

    // The update's place in the list, which a callback that removes countdowns moves along with them.
    private int _steppedCount;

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
        if (index < _steppedCount)
        {
            _steppedCount--;
        }
    }

    /// <summary>Steps every countdown in the order of adding, those that a callback adds included.</summary>
    public void OnUpdate()
    {
        _steppedCount = 0;
        while (_steppedCount < _pool.Count)
        {
            _pool[_steppedCount++].Update();
        }
    }

    /// <summary>Removes every countdown.</summary>
    public void Terminate()
    {
        _pool.Clear();
        _steppedCount = 0;
    }
}
