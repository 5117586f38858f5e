using System.Runtime.InteropServices;
using KivEngine;

namespace KivPlayer;

/// <summary>A copy of what the window shows, so that a still screen is not painted again and again.</summary>
internal sealed class ShownFrame
{
    private readonly List<DrawVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<DrawList.Batch> _batches = [];
    private bool _isOnScreen;

    /// <summary>The window has lost its picture.</summary>
    public void Forget() => _isOnScreen = false;

    /// <summary>Takes the frame as the one shown; true if that is a change.</summary>
    public bool Replace(DrawList frame)
    {
        bool hasChanged = Replace(_vertices, frame.Vertices) | Replace(_indices, frame.Indices)
            | Replace(_batches, frame.Batches) | !_isOnScreen;
        _isOnScreen = true;
        return hasChanged;
    }

    private static bool Replace<T>(List<T> kept, ReadOnlySpan<T> items)
        where T : IEquatable<T>
    {
        if (items.SequenceEqual(CollectionsMarshal.AsSpan(kept)))
        {
            return false;
        }

        kept.Clear();
        kept.AddRange(items);
        return true;
    }
}
