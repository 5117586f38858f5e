using KivEngine;

namespace KivTesting;

/// <summary>A Java side that records every call and counts the references that have not been released.</summary>
public sealed class RecordingJavaSide : IJavaSide
{
    /// <summary>The name under which the activity appears as a call's target or argument.</summary>
    public const string Activity = "activity";

    public List<JavaCall> Calls { get; } = [];

    /// <summary>What a method returns, by its name. An exception is thrown instead of being returned.</summary>
    public Dictionary<string, object?> Results { get; } = [];

    public bool HasActivity { get; set; } = true;

    public int OpenReferences { get; private set; }

    public IJavaReference FindClass(string className) => new Reference(this, className);

    public IJavaReference New(string className, object?[] arguments)
    {
        Record<object>(className, "<init>", false, arguments);
        return new Reference(this, className);
    }

    private T? Record<T>(string target, string method, bool isStatic, object?[] arguments)
    {
        Calls.Add(new JavaCall(target, method, isStatic, [.. arguments.Select(a => a is Reference r ? r.Name : a)]));
        return Results.GetValueOrDefault(method) switch
        {
            Exception failure => throw failure,
            null => default,
            var result => (T)result,
        };
    }

    /// <summary>One call. A Java reference among the arguments is recorded as its name.</summary>
    public sealed record JavaCall(string Target, string Method, bool IsStatic, object?[] Arguments);

    private sealed class Reference : IJavaReference
    {
        private readonly RecordingJavaSide _side;
        private readonly string _name;
        private bool _isReleased;

        public Reference(RecordingJavaSide side, string name)
        {
            (_side, _name) = (side, name);
            side.OpenReferences++;
        }

        public string Name => _isReleased ? throw new ObjectDisposedException(_name) : _name;

        public void Call(string method, params object?[] arguments) => Call<object>(method, arguments);

        public T? Call<T>(string method, params object?[] arguments) => _side.Record<T>(Name, method, false, arguments);

        public void CallStatic(string method, params object?[] arguments) => CallStatic<object>(method, arguments);

        public T? CallStatic<T>(string method, params object?[] arguments) =>
            _side.Record<T>(Name, method, true, arguments);

        public T? GetStatic<T>(string field) => (Name, field) is not (JavaBridge.PlayerClass, JavaBridge.ActivityField)
            ? throw new JavaException($"java.lang.NoSuchFieldError: {field}")
            : _side.HasActivity ? (T)(object)new Reference(_side, Activity) : default;

        public void Dispose()
        {
            _side.OpenReferences -= _isReleased ? 0 : 1;
            _isReleased = true;
        }
    }
}
