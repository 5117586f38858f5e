using System.Numerics;

namespace KivEngine;

/// <summary>The room that an object takes up, for layout tools. The engine has no physics.</summary>
public sealed class BoxCollider : Component
{
    [Authored]
    public Vector3 Size { get; set; } = Vector3.One;
}
