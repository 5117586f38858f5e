using System.Numerics;

namespace KivEngine;

/// <summary>A vertex of a graphic, in its object's own space.</summary>
public record struct MeshVertex(Vector3 Position, ByteColor Color, Vector2 Uv);
