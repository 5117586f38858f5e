using System.Numerics;
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>Quads of four vertices: bottom left, top left, top right, bottom right. Later ones lie in front.</summary>
public sealed class Mesh
{
    private readonly List<MeshVertex> _vertices = [];
    private GlyphAtlas? _atlas;

    // The atlas that the mesh drew with before it was cleared, until it is asked for or another is taken.
    private GlyphAtlas? _letGo;

    /// <summary>The vertices, to be read or changed in place. Adding to the mesh ends the span's validity.</summary>
    public Span<MeshVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    internal Texture? Texture { get; set; }


    internal void Clear()
    {
        _vertices.Clear();
        Texture = null;
        _letGo = _atlas ?? _letGo;
        _atlas?.LetGo();
        _atlas = null;
    }

    /// <summary>The atlas that the mesh drew with before it was last cleared, once, unless it has taken one since.</summary>
    internal GlyphAtlas? TakeLetGo()
    {
        GlyphAtlas? atlas = _letGo;
        _letGo = null;
        return atlas;
    }

    /// <summary>Draws with the atlas, which stays until the mesh is cleared.</summary>
    internal void Use(GlyphAtlas atlas)
    {
        atlas.TakeUser();
        _atlas?.LetGo();
        _letGo = null;
        (_atlas, Texture) = (atlas, atlas.Texture);
    }

    internal void Add(MeshVertex vertex) => _vertices.Add(vertex);

    internal void AddQuad(Rect area, Rect uv, Color color)
    {
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(new MeshVertex(new Vector3(area.Corner(i), 0), color, uv.Corner(i)));
        }
    }
}
