using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using static StbTrueTypeSharp.StbTrueType;

namespace KivEngine;

/// <summary>A TrueType font, or the first of a collection. Its measures are in ems.</summary>
public sealed class Font : Asset
{
    private readonly stbtt_fontinfo _face;
    private readonly float _emsPerUnit;
    private GlyphAtlas? _atlas;

    internal unsafe Font(byte[] bytes)
    {
        _face = CreateFont(bytes, FindFirstFace(bytes)) ?? throw new InvalidDataException("It is not a font.");
        _emsPerUnit = stbtt_ScaleForMappingEmToPixels(_face, 1);
        int ascent, descent, gap;
        stbtt_GetFontVMetrics(_face, &ascent, &descent, &gap);
        Ascent = ascent * _emsPerUnit;
        LineHeight = (ascent - descent) * _emsPerUnit;
    }

    /// <summary>What a label without a font draws with: the first font among the built-in resources.</summary>
    public static Font? Default => BuiltInResources.LoadFirst<Font>();

    internal float Ascent { get; }

    internal float LineHeight { get; }

    /// <summary>The atlas that takes new glyphs. A full one is replaced, and lives on while meshes use it.</summary>
    internal GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(GlyphAtlas.SmallestSize);

    internal unsafe float AdvanceOf(Rune character)
    {
        int advance, bearing;
        stbtt_GetCodepointHMetrics(_face, character.Value, &advance, &bearing);
        return advance * _emsPerUnit;
    }

    internal unsafe Glyph GlyphOf(Rune character, int pixelSize)
    {
        if (Atlas.TryGet(character, pixelSize, out Glyph known))
        {
            return known;
        }

        float scale = pixelSize * _emsPerUnit;
        int left, top, right, bottom;
        stbtt_GetCodepointBitmapBox(_face, character.Value, scale, scale, &left, &top, &right, &bottom);
        int width = Math.Clamp(right - left, 0, GlyphAtlas.LargestGlyph);
        int height = Math.Clamp(bottom - top, 0, GlyphAtlas.LargestGlyph);
        byte[] coverage = new byte[width * height];
        fixed (byte* pixels = coverage)
        {
            stbtt_MakeCodepointBitmap(_face, pixels, width, height, width, scale, scale, character.Value);
        }

        if (!Atlas.HasRoomFor(width, height))
        {
            _atlas = new GlyphAtlas(GlyphAtlas.LargestSize);
        }

        return Atlas.Add(character, pixelSize, coverage, width, height, new Vector2(left, -top));
    }

    // The rasteriser follows offsets unchecked, so a cut file has to be refused before it gets there.
    private static int FindFirstFace(ReadOnlySpan<byte> file)
    {
        int face = file.StartsWith("ttcf"u8) ? BinaryPrimitives.ReadInt32BigEndian(file[12..]) : 0;
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(file[(face + 4)..]);
        for (int i = 0; i < tableCount; i++)
        {
            ReadOnlySpan<byte> table = file.Slice(face + 12 + (16 * i), 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(table[8..]);
            if (offset + BinaryPrimitives.ReadUInt32BigEndian(table[12..]) > file.Length)
            {
                throw new InvalidDataException("One of its tables lies outside the file.");
            }
        }

        return face;
    }
}
