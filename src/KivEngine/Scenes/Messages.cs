using System.Collections.Concurrent;
using System.Reflection;

namespace KivEngine;

/// <summary>Calls to components by name: the way in for the Java side, which knows no types of ours.</summary>
public static class Messages
{
    private const BindingFlags DeclaredMethods =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentQueue<(string Target, string Method, string? Text)> _posted = new();

    /// <summary>Sends a message to the object of that name as the next frame begins. Any thread may post.</summary>
    public static void Post(string objectName, string method, string? text) =>
        _posted.Enqueue((objectName, method, text));

    internal static void Deliver()
    {
        for (int due = _posted.Count; due > 0 && _posted.TryDequeue(out var message); due--)
        {
            if (Scene.Find(message.Target) is { } target)
            {
                EngineLog.Guard((target, message.Method, message.Text), static m => Send(m.target, m.Method, m.Text));
            }
            else
            {
                EngineLog.Error($"The message {message.Method} found no object named \"{message.Target}\".");
            }
        }
    }

    internal static void Send(SceneObject target, string method, string? text)
    {
        bool received = false;
        foreach (Component component in target.Components.ToArray())
        {
            if (!component.IsDestroyed && FindHandler(component.GetType(), method) is { } handler)
            {
                received = true;
                object?[] arguments = handler.GetParameters().Length == 0 ? [] : [text];
                EngineLog.Guard(component, receiver =>
                    handler.Invoke(receiver, BindingFlags.DoNotWrapExceptions, null, arguments, null));
            }
        }

        if (!received)
        {
            EngineLog.Error($"The message {method} has no receiver on \"{target.Name}\".");
        }
    }

    internal static void Clear() => _posted.Clear();

    // The search ends below Component, so that no message reaches the engine's own operations.
    private static MethodInfo? FindHandler(Type type, string name) => type == typeof(Component)
        ? null
        : type.GetMethod(name, DeclaredMethods, [typeof(string)])
            ?? type.GetMethod(name, DeclaredMethods, [])
            ?? FindHandler(type.BaseType!, name);
}
