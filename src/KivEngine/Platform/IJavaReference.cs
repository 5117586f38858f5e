namespace KivEngine;

/// <summary>A reference to a Java class or object. Its holder releases it by disposing it.</summary>
public interface IJavaReference : IDisposable
{
    void Call(string method, params object?[] arguments);

    T? Call<T>(string method, params object?[] arguments);

    void CallStatic(string method, params object?[] arguments);

    T? CallStatic<T>(string method, params object?[] arguments);

    T? GetStatic<T>(string field);
}
