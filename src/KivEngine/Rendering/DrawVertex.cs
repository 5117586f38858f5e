using System.Numerics;

namespace KivEngine;

/// <summary>A vertex of the draw list. Its colour multiplies the texture's.</summary>
public readonly record struct DrawVertex(Vector2 Position, Color Color, Vector2 Uv);
