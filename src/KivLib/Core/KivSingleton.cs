using System.Reflection;

namespace KivLib;

/// <summary>The base of a service that is created on first use and lives for the whole run.</summary>
public class KivSingleton<T>
    where T : class, new()
{
    // "new T()" would hand the caller a wrapper in place of the constructor's own failure.
    private const BindingFlags Unwrapped =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.DoNotWrapExceptions;

    private static readonly Lock _lock = new();
    private static T? _instance;

    /// <summary>The one instance, for any thread. After a failed construction the next access tries again.</summary>
    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                return _instance ??= (T)Activator.CreateInstance(typeof(T), Unwrapped, null, null, null)!;
            }
        }
    }
}
