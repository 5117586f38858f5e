using System.Numerics;

namespace KivEngine;

/// <summary>What the pointer did, as a host reports it, in screen pixels from the bottom left.</summary>
public readonly record struct PointerInput(PointerInput.Kind What, Vector2 Position)
{
    public enum Kind
    {
        Press,
        Move,
        Release,
    }
}
