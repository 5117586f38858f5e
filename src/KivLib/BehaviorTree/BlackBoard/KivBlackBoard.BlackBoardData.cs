using System.Numerics;
using KivEngine;

namespace KivLib;

public partial class KivBlackBoard
{
    /// <summary>The four slots of one key, and the lock on its object slot.</summary>
    public sealed class BlackBoardData
    {
        private object? _value;
        private int _intValue;
        private long _longValue;
        private Vector3 _vector3Value;
        private bool _isLocked;

        public BlackBoardData(object? value) => _value = value;

        public BlackBoardData(int value) => _intValue = value;

        public BlackBoardData(long value) => _longValue = value;

        public BlackBoardData(Vector3 value) => _vector3Value = value;

        /// <summary>Writes the object slot, unless it is locked.</summary>
        public void SetValue(object? value)
        {
            if (_isLocked)
            {
                EngineLog.Error("this blackboard data is locked now, try update it later");
                return;
            }

            _value = value;
        }

        public void SetIntValue(int value) => _intValue = value;

        public void SetLongValue(long value) => _longValue = value;

        public void SetVector3(Vector3 value) => _vector3Value = value;

        /// <summary>Reads the object slot, which must hold a T, or be empty if a T can be null.</summary>
        public T? GetValue<T>() => _value switch
        {
            T value => value,
            null when default(T) is null => default,
            _ => throw new InvalidCastException(
                $"The blackboard holds {_value?.GetType().ToString() ?? "no object"} here, not {typeof(T)}."),
        };

        public int GetIntValue() => _intValue;

        public long GetLongValue() => _longValue;

        public Vector3 GetVectorValue() => _vector3Value;

        public void LockData() => _isLocked = true;

        public void UnlockData() => _isLocked = false;
    }
}
