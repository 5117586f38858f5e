using System.Numerics;
using System.Runtime.InteropServices;

namespace KivEngine;

/// <summary>
/// A texture that fills with glyphs, row by row, as they are first drawn. It lives while meshes use it, and is given
/// back at the end of the first frame that leaves it unused.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int SmallestSize = 1024;
    public const int LargestSize = 2048;
    /// <summary>The most pixels of a glyph each way: a large title's glyphs, four to an atlas.</summary>
    public const int LargestGlyph = 1024;

    // Keeps filtering from reaching into a neighbour.
    private const int Gap = 2;

    // Those whose last mesh has let go of them in this frame.
    private static readonly List<GlyphAtlas> _idle = [];

    private readonly Dictionary<(int, int), Glyph> _glyphs = [];
    private readonly List<GlyphAtlas> _shelf;
    private int _x = Gap;
    private int _rowTop = Gap;
    private int _rowBottom;
    private int _meshes;

    /// <param name="shelf">The list that holds the atlas until it is given back.</param>
    public GlyphAtlas(int size, List<GlyphAtlas> shelf)
    {
        // Transparent white rather than black, or filtering would darken every edge.
        byte[] pixels = new byte[size * size * 4];
        MemoryMarshal.Cast<byte, ByteColor>(pixels.AsSpan()).Fill(new ByteColor(255, 255, 255, 0));
        Texture = new Texture(size, size, pixels);
        _shelf = shelf;
        _shelf.Add(this);
    }

    public Texture Texture { get; }

    /// <summary>Gives back the atlases that no mesh has used since the last call.</summary>
    public static void GiveBackIdle()
    {
        foreach (GlyphAtlas atlas in _idle)
        {
            if (atlas._meshes == 0 && !atlas.Texture.IsDiscarded)
            {
                atlas._shelf.Remove(atlas);
                atlas.Texture.Discard();
            }
        }

        _idle.Clear();
    }

    /// <summary>Whether an empty atlas of that size holds glyphs of these sizes.</summary>
    public static bool FitsEmpty(int size, ReadOnlySpan<(int Width, int Height)> boxes) =>
        Fits(size, (Gap, Gap, 0), boxes);

    public bool TryGet(int glyph, int pixelSize, out Glyph drawn) => _glyphs.TryGetValue((glyph, pixelSize), out drawn);

    public bool HasRoomFor(ReadOnlySpan<(int Width, int Height)> boxes) =>
        Fits(Texture.Width, (_x, _rowTop, _rowBottom), boxes);

    public void TakeUser() => _meshes++;

    public void LetGo()
    {
        if (--_meshes == 0)
        {
            _idle.Add(this);
        }
    }

    /// <param name="topLeft">Where the bitmap's first pixel lies from the pen, y up.</param>
    public Glyph Add(int glyph, int pixelSize, byte[] coverage, int width, int height, Vector2 topLeft)
    {
        (int left, int top) = PlaceFor(Texture.Width, (_x, _rowTop, _rowBottom), width);
        (_x, _rowTop, _rowBottom) = (left + width + Gap, top, Math.Max(_rowBottom, top + height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Texture.Pixels[((((top + y) * Texture.Width) + left + x) * 4) + 3] = coverage[(y * width) + x];
            }
        }

        Texture.MarkRowsChanged(top, top + height);
        return _glyphs[(glyph, pixelSize)] = new Glyph(
            new Rect(topLeft - new Vector2(0, height), topLeft + new Vector2(width, 0)),
            new Rect(new Vector2(left, top + height) / Texture.Width, new Vector2(left + width, top) / Texture.Width));
    }

    private static bool Fits(
        int size, (int X, int RowTop, int RowBottom) shelf, ReadOnlySpan<(int Width, int Height)> boxes)
    {
        foreach ((int width, int height) in boxes)
        {
            (int left, int top) = PlaceFor(size, shelf, width);
            if (width > LargestGlyph || height > LargestGlyph || left + width + Gap > size || top + height + Gap > size)
            {
                return false;
            }

            shelf = (left + width + Gap, top, Math.Max(shelf.RowBottom, top + height));
        }

        return true;
    }

    private static (int X, int Y) PlaceFor(int size, (int X, int RowTop, int RowBottom) shelf, int width) =>
        shelf.X + width + Gap <= size ? (shelf.X, shelf.RowTop) : (Gap, shelf.RowBottom + Gap);
}
