using System.Reflection;

namespace KivLib;

/// <summary>A public method that is looked up by name and may be missing.</summary>
public sealed class KivMethodInfo(Type type, string methodName)
{
    private readonly MethodInfo? _realMethodInfo = type.GetMethod(methodName);

    /// <summary>The method's result, or null when the type has no such method.</summary>
    public object? KivInvoke(object? obj, object?[]? parameters) => _realMethodInfo?.Invoke(obj, parameters);
}
