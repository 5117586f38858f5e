using System.Numerics;
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>One frame for the host to draw: batches of alpha-blended triangles, in pixels from the top left.</summary>
public sealed class DrawList
{
    private readonly List<DrawVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<Batch> _batches = [];
    private float _height;

    public ReadOnlySpan<DrawVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    /// <summary>Three for each triangle.</summary>
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public ReadOnlySpan<Batch> Batches => CollectionsMarshal.AsSpan(_batches);

    /// <summary>The clip for what is added next. Like all that is added, it is in screen pixels with y up.</summary>
    internal Rect Clip { get; set; }

    internal void Clear(Vector2 screenSize)
    {
        _height = screenSize.Y;
        _vertices.Clear();
        _indices.Clear();
        _batches.Clear();
    }

    internal void AddMesh(Mesh mesh, in Matrix4x4 toScreen)
    {
        Span<MeshVertex> vertices = mesh.Vertices;
        for (int quad = 0; quad < vertices.Length; quad += 4)
        {
            // Cut from the top left: only then does a software renderer see a rectangle, which it can draw at any size.
            AddIndices(mesh.Texture, [1, 2, 3, 1, 3, 0]);
            foreach (MeshVertex vertex in vertices.Slice(quad, 4))
            {
                AddVertex(Vector3.Transform(vertex.Position, toScreen).AsVector2(), vertex.Color, vertex.Uv);
            }
        }
    }

    internal void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        AddIndices(null, [0, 1, 2]);
        AddVertex(a, color, default);
        AddVertex(b, color, default);
        AddVertex(c, color, default);
    }

    private void AddVertex(Vector2 position, Color color, Vector2 uv) =>
        _vertices.Add(new DrawVertex(new Vector2(position.X, _height - position.Y), color, uv));

    /// <summary>Adds triangles over the vertices that come next, in the last batch if that will do.</summary>
    private void AddIndices(Texture? texture, ReadOnlySpan<byte> offsets)
    {
        var clip = new Rect(
            new Vector2(Clip.Min.X, _height - Clip.Max.Y), new Vector2(Clip.Max.X, _height - Clip.Min.Y));
        if (_batches is not [.., Batch last] || last.Texture != texture || last.Clip != clip)
        {
            _batches.Add(new Batch(texture, clip, _indices.Count, 0));
        }

        foreach (int offset in offsets)
        {
            _indices.Add(_vertices.Count + offset);
        }

        _batches[^1] = _batches[^1] with { IndexCount = _batches[^1].IndexCount + offsets.Length };
    }

    /// <summary>A run of indices that share a clip rectangle and a texture, or the lack of one.</summary>
    public readonly record struct Batch(Texture? Texture, Rect Clip, int FirstIndex, int IndexCount);
}
