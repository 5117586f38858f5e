namespace KivCollections.UnsafeType;

/// <summary>The enumerator of a core, as a wrapper needs it.</summary>
public interface ICoreEnumerator<out T> : IEnumerator<T>
{
    /// <summary>Stands in for disposal when the core is gone: releases what it owns, and nothing else.</summary>
    void DisposeAfterCore();
}
