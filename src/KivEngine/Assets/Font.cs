using System.Numerics;
using System.Text;
using static StbTrueTypeSharp.StbTrueType;

namespace KivEngine;

/// <summary>A TrueType font, or the first of a collection. Its measures are in ems.</summary>
public sealed class Font : Asset
{
    private readonly FontTables _tables;
    private readonly CharacterMap _characters;
    private readonly GlyphOutlines _outlines;
    private readonly stbtt_fontinfo _face;
    private readonly float _emsPerUnit;
    private GlyphAtlas? _atlas;
    private bool _hasToldOfDamage;

    // The rasteriser follows offsets unchecked, so it is given only glyphs whose every offset has been checked, and
    // the measures and the character map are read here.
    internal Font(byte[] bytes)
    {
        _tables = new FontTables(bytes);
        _face = CreateFont(bytes, _tables.FaceOffset) ?? throw new InvalidDataException("It is not a font.");
        if ((_face.head, _face.hhea, _face.hmtx, _face.loca, _face.glyf, _face.numGlyphs, _face.indexToLocFormat) !=
            (_tables.Head.Offset, _tables.Hhea.Offset, _tables.Hmtx.Offset, _tables.Loca.Offset, _tables.Glyf.Offset,
                _tables.GlyphCount, _tables.HasLongLocations ? 1 : 0))
        {
            throw new InvalidDataException("Its tables are not the ones that were checked.");
        }

        _characters = new CharacterMap(_tables.Cmap.Of(bytes).ToArray(), _face.index_map - _tables.Cmap.Offset);
        _outlines = new GlyphOutlines(_tables);
        _emsPerUnit = 1f / _tables.UnitsPerEm;
        Ascent = _tables.Ascent * _emsPerUnit;
        LineHeight = (_tables.Ascent - _tables.Descent) * _emsPerUnit;
    }

    /// <summary>What a label without a font draws with: the first font among the built-in resources.</summary>
    public static Font? Default => BuiltInResources.LoadFirst<Font>();

    internal float Ascent { get; }

    internal float LineHeight { get; }

    /// <summary>The atlas that takes new glyphs. A full one is replaced, and lives on while meshes use it.</summary>
    internal GlyphAtlas Atlas => _atlas ??= new GlyphAtlas(GlyphAtlas.SmallestSize);

    internal float AdvanceOf(Rune character) => _tables.AdvanceOf(GlyphFor(character)) * _emsPerUnit;

    /// <summary>The character's glyph, drawn at that size; a damaged one is drawn as nothing.</summary>
    internal unsafe Glyph GlyphOf(Rune character, int pixelSize)
    {
        if (Atlas.TryGet(character, pixelSize, out Glyph known))
        {
            return known;
        }

        int glyph = GlyphFor(character);
        (int left, int top, int width, int height, byte[] coverage) = (0, 0, 0, 0, []);
        if (_outlines.IsSound(glyph))
        {
            float scale = pixelSize * _emsPerUnit;
            int right, bottom;
            stbtt_GetGlyphBitmapBox(_face, glyph, scale, scale, &left, &top, &right, &bottom);
            width = Math.Clamp(right - left, 0, GlyphAtlas.LargestGlyph);
            height = Math.Clamp(bottom - top, 0, GlyphAtlas.LargestGlyph);
            coverage = new byte[width * height];
            fixed (byte* pixels = coverage)
            {
                stbtt_MakeGlyphBitmap(_face, pixels, width, height, width, scale, scale, glyph);
            }
        }
        else if (!_hasToldOfDamage)
        {
            _hasToldOfDamage = true;
            EngineLog.Error($"The font {Name} has damaged glyphs, which are drawn as nothing.");
        }

        if (!Atlas.HasRoomFor(width, height))
        {
            _atlas = new GlyphAtlas(GlyphAtlas.LargestSize);
        }

        return Atlas.Add(character, pixelSize, coverage, width, height, new Vector2(left, -top));
    }

    // A map may name glyphs that the font does not have; they are the missing glyph.
    private int GlyphFor(Rune character) =>
        _characters.GlyphOf(character.Value) is int glyph && glyph < _tables.GlyphCount ? glyph : 0;
}
