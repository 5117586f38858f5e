using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace KivEngine;

/// <summary>A texture that fills with glyphs, row by row, as they are first drawn.</summary>
internal sealed class GlyphAtlas
{
    public const int SmallestSize = 1024;
    public const int LargestSize = 2048;
    public const int LargestGlyph = 512;

    // Keeps filtering from reaching into a neighbour.
    private const int Gap = 2;

    private readonly Dictionary<(Rune, int), Glyph> _glyphs = [];
    private int _x = Gap;
    private int _rowTop = Gap;
    private int _rowBottom;

    public GlyphAtlas(int size)
    {
        // Transparent white rather than black, or filtering would darken every edge.
        byte[] pixels = new byte[size * size * 4];
        MemoryMarshal.Cast<byte, ByteColor>(pixels.AsSpan()).Fill(new ByteColor(255, 255, 255, 0));
        Texture = new Texture(size, size, pixels);
    }

    public Texture Texture { get; }

    public bool TryGet(Rune character, int pixelSize, out Glyph glyph) =>
        _glyphs.TryGetValue((character, pixelSize), out glyph);

    public bool HasRoomFor(int width, int height) => PlaceFor(width).Y + height + Gap <= Texture.Height;

    /// <param name="topLeft">Where the bitmap's first pixel lies from the pen, y up.</param>
    public Glyph Add(Rune character, int pixelSize, byte[] coverage, int width, int height, Vector2 topLeft)
    {
        (int left, int top) = PlaceFor(width);
        (_x, _rowTop, _rowBottom) = (left + width + Gap, top, Math.Max(_rowBottom, top + height));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Texture.Pixels[((((top + y) * Texture.Width) + left + x) * 4) + 3] = coverage[(y * width) + x];
            }
        }

        Texture.MarkRowsChanged(top, top + height);
        return _glyphs[(character, pixelSize)] = new Glyph(
            new Rect(topLeft - new Vector2(0, height), topLeft + new Vector2(width, 0)),
            new Rect(new Vector2(left, top + height) / Texture.Width, new Vector2(left + width, top) / Texture.Width));
    }

    private (int X, int Y) PlaceFor(int width) =>
        _x + width + Gap <= Texture.Width ? (_x, _rowTop) : (Gap, _rowBottom + Gap);
}
