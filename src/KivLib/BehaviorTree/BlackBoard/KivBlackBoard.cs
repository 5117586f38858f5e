using System.Numerics;

namespace KivLib;

/// <summary>Values that behaviours share, by case-sensitive key. It is meant for the main thread.</summary>
/// <remarks>A key has four slots that know nothing of each other: an object, an int, a long and a vector.</remarks>
public partial class KivBlackBoard
{
    private readonly Dictionary<string, BlackBoardData> _blackBoardDatas = [];

    public KivBlackBoard()
    {
    }

    public KivBlackBoard(string name) => BlackBoardName = name;

    public string? BlackBoardName { get; set; }

    /// <summary>Writes the object slot. While the key is locked the write is refused and logged.</summary>
    public void WriteInfo(string key, object? value) =>
        Write(key, value, static first => new(first), static (data, next) => data.SetValue(next));

    public void WriteInt(string key, int value) =>
        Write(key, value, static first => new(first), static (data, next) => data.SetIntValue(next));

    public void WriteLong(string key, long value) =>
        Write(key, value, static first => new(first), static (data, next) => data.SetLongValue(next));

    public void WriteVector3(string key, Vector3 value) =>
        Write(key, value, static first => new(first), static (data, next) => data.SetVector3(next));

    /// <summary>Reads the object slot. The default stands in for a missing key only, not for an empty slot.</summary>
    /// <exception cref="InvalidCastException">It holds another type, or is empty and T cannot be null.</exception>
    public T? GetInfo<T>(string key, T? defaultValue) => Find(key) is { } data ? data.GetValue<T>() : defaultValue;

    /// <summary>Reads the int slot; 0 for a missing key.</summary>
    public int GetInt(string key) => Find(key)?.GetIntValue() ?? 0;

    /// <summary>Reads the long slot; 0 for a missing key.</summary>
    public long GetLong(string key) => Find(key)?.GetLongValue() ?? 0;

    /// <summary>Reads the vector slot; (1, 1, 1) for a missing key, though an unwritten slot is (0, 0, 0).</summary>
    public Vector3 GetVector3(string key) => Find(key)?.GetVectorValue() ?? Vector3.One;

    /// <summary>Guards the key's object slot against writes. The other slots, and removal, stay open.</summary>
    public void LockInfo(string key) => FindOrWarn(key, "the key to lock does not exist")?.LockData();

    public void UnlockInfo(string key) => FindOrWarn(key, "the key to unlock does not exist!")?.UnlockData();

    /// <summary>Removes the key with all its slots, locked or not.</summary>
    public void RemoveInfo(string key) => _blackBoardDatas.Remove(key);

    /// <summary>Removes every key, locked or not.</summary>
    public void Clear() => _blackBoardDatas.Clear();

    private void Write<T>(string key, T value, Func<T, BlackBoardData> create, Action<BlackBoardData, T> set)
    {
        if (Find(key) is { } data)
        {
            set(data, value);
        }
        else
        {
            _blackBoardDatas.Add(key, create(value));
        }
    }

    private BlackBoardData? Find(string key) => _blackBoardDatas.GetValueOrDefault(key);

    private BlackBoardData? FindOrWarn(string key, string warning)
    {
        BlackBoardData? data = Find(key);
        if (data is null)
        {
            KivLogger.LogWarning(warning);
        }

        return data;
    }
}
