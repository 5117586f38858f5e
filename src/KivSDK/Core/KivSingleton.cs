using System.Reflection;

namespace SDK;

/// <summary>A service that is created on first use and lives for the whole run.</summary>
/// <remarks>The framework has a class of the same name; this one lets the bridges ship without it.</remarks>
public class KivSingleton<T>
    where T : class, new()
{
    private static readonly Lock _lock = new();
    private static T? _instance;

    /// <summary>The one instance, from any thread. If its constructor fails, the next read tries again.</summary>
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                return _instance ??= Create();
            }
        }
    }

    // "new T()" would hand the caller a reflection wrapper instead of the constructor's own failure.
    private static T Create() =>
        (T)typeof(T).GetConstructor([])!.Invoke(BindingFlags.DoNotWrapExceptions, null, null, null);
}
