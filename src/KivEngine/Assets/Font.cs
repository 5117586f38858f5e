using System.Numerics;
using System.Text;
using static StbTrueTypeSharp.StbTrueType;

namespace KivEngine;

/// <summary>A TrueType font, or the first of a collection. Its measures are in ems.</summary>
public sealed class Font : Asset
{
    private const int ReducedSizesKept = 8;
    private const int MostEmsAcross = 4;

    private readonly FontTables _tables;
    private readonly CharacterMap _characters;
    private readonly GlyphOutlines _outlines;
    private readonly stbtt_fontinfo _face;
    private readonly float _emsPerUnit;

    // The atlases that meshes use, the newest last.
    private readonly List<GlyphAtlas> _atlases = [];

    // The size that a text too large for an atlas at the size asked for is drawn at instead. Such texts are few.
    private readonly Dictionary<(int PixelSize, int Count, int Hash), int> _reducedSizes = [];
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

    internal float AdvanceOf(Rune character) => _tables.AdvanceOf(GlyphFor(character)) * _emsPerUnit;

    /// <summary>
    /// An atlas that holds the glyphs of all these characters, and the size that they are drawn at there: the size
    /// asked for, or, if not even an empty atlas holds them all at that, the largest at which one does.
    /// </summary>
    /// <param name="current">The atlas that the text was drawn from before, if any.</param>
    internal (GlyphAtlas Atlas, int PixelSize) AtlasFor(IEnumerable<Rune> characters, int pixelSize, GlyphAtlas? current)
    {
        int[] glyphs = [.. characters.Select(GlyphFor).Distinct()];
        current = current is not null && _atlases.Contains(current) ? current : null;
        if (Holding(glyphs, pixelSize, current) is { } holding)
        {
            return (holding, pixelSize);
        }

        // Remembered, or a text too large for an atlas would be measured again at every change of its colour.
        (int, int, int) text = (pixelSize, glyphs.Length, SetHash(glyphs));
        if (_reducedSizes.TryGetValue(text, out int reduced))
        {
            pixelSize = reduced;
            if (Holding(glyphs, pixelSize, current) is { } holdingReduced)
            {
                return (holdingReduced, pixelSize);
            }
        }

        // A text adds the glyphs that it lacks to the atlas that it already uses, while that has room, and else to
        // the newest: texts that change side by side then each add a glyph to their own, where taking turns at the
        // newest had each start another and draw all its glyphs again. A text that neither has room for starts
        // another, and the glyphs that it finds in older atlases are drawn again there, so that its mesh needs only
        // the one.
        foreach (GlyphAtlas candidate in new[] { current, _atlases.Count > 0 ? _atlases[^1] : null }.OfType<GlyphAtlas>())
        {
            int[] lacking = [.. glyphs.Where(glyph => !candidate.TryGet(glyph, pixelSize, out _))];
            if (candidate.HasRoomFor(BoxesOf(lacking, pixelSize)))
            {
                DrawAll(candidate, lacking, pixelSize);
                return (candidate, pixelSize);
            }
        }

        (int Width, int Height)[] boxes = BoxesOf(glyphs, pixelSize);
        if (!GlyphAtlas.FitsEmpty(GlyphAtlas.LargestSize, boxes))
        {
            if (_reducedSizes.Count >= ReducedSizesKept)
            {
                _reducedSizes.Clear();
            }

            pixelSize = _reducedSizes[text] = LargestFitting(glyphs, pixelSize);
            if (Holding(glyphs, pixelSize, current) is { } holdingReduced)
            {
                return (holdingReduced, pixelSize);
            }

            boxes = BoxesOf(glyphs, pixelSize);
        }

        int size = _atlases.Count == 0 && GlyphAtlas.FitsEmpty(GlyphAtlas.SmallestSize, boxes)
            ? GlyphAtlas.SmallestSize
            : GlyphAtlas.LargestSize;
        var atlas = new GlyphAtlas(size, _atlases);
        DrawAll(atlas, glyphs, pixelSize);
        return (atlas, pixelSize);
    }

    /// <summary>The character's glyph in an atlas that <see cref="AtlasFor"/> gave for it.</summary>
    internal Glyph GlyphOf(GlyphAtlas atlas, Rune character, int pixelSize) =>
        atlas.TryGet(GlyphFor(character), pixelSize, out Glyph glyph)
            ? glyph
            : throw new InvalidOperationException($"The atlas holds no glyph for U+{character.Value:X4}.");

    private static int SetHash(int[] glyphs)
    {
        // The same whatever the order.
        (uint sum, uint mixed) = (0, 0);
        foreach (int glyph in glyphs)
        {
            uint spread = (uint)glyph * 2654435761;
            (sum, mixed) = (sum + spread, mixed ^ (spread >> 7));
        }

        return HashCode.Combine(sum, mixed);
    }

    private GlyphAtlas? Holding(int[] glyphs, int pixelSize, GlyphAtlas? current)
    {
        if (current is not null && Array.TrueForAll(glyphs, glyph => current.TryGet(glyph, pixelSize, out _)))
        {
            return current;
        }

        for (int i = _atlases.Count - 1; i >= 0; i--)
        {
            if (Array.TrueForAll(glyphs, glyph => _atlases[i].TryGet(glyph, pixelSize, out _)))
            {
                return _atlases[i];
            }
        }

        return null;
    }

    /// <summary>The largest size below this one at which an empty atlas holds all the glyphs.</summary>
    private int LargestFitting(int[] glyphs, int pixelSize)
    {
        // Every glyph that is drawn fits at a size of 1, as a few pixels.
        (int fits, int fails) = (1, pixelSize);
        while (fails - fits > 1)
        {
            int middle = (fits + fails) / 2;
            (fits, fails) = GlyphAtlas.FitsEmpty(GlyphAtlas.LargestSize, BoxesOf(glyphs, middle))
                ? (middle, fails)
                : (fits, middle);
        }

        return fits;
    }

    private (int Width, int Height)[] BoxesOf(int[] glyphs, int pixelSize) =>
        [.. glyphs.Select(glyph => BoxOf(glyph, pixelSize)).Select(box => (box.Width, box.Height))];

    /// <summary>
    /// Where the glyph's bitmap lies from the pen, y down; a damaged glyph has none. A side past
    /// <see cref="GlyphAtlas.LargestGlyph"/> is given as one more, which no atlas takes.
    /// </summary>
    private unsafe (int Left, int Top, int Width, int Height) BoxOf(int glyph, int pixelSize)
    {
        if (IsDamaged(glyph))
        {
            return default;
        }

        float scale = pixelSize * _emsPerUnit;
        int left, top, right, bottom;
        stbtt_GetGlyphBitmapBox(_face, glyph, scale, scale, &left, &top, &right, &bottom);
        return (left, top, Math.Clamp(right - left, 0, GlyphAtlas.LargestGlyph + 1),
            Math.Clamp(bottom - top, 0, GlyphAtlas.LargestGlyph + 1));
    }

    // The font's whole box is under two ems each way. A glyph that claims more than four would make a text small
    // enough to hold it too small to read, and at a pixel an em many of them would not fit an atlas.
    private unsafe bool IsDamaged(int glyph)
    {
        if (!_outlines.IsSound(glyph))
        {
            return true;
        }

        int left, bottom, right, top;
        return stbtt_GetGlyphBox(_face, glyph, &left, &bottom, &right, &top) != 0
            && Math.Max(right - left, top - bottom) > MostEmsAcross * _tables.UnitsPerEm;
    }

    private void DrawAll(GlyphAtlas atlas, int[] glyphs, int pixelSize)
    {
        foreach (int glyph in glyphs)
        {
            Draw(atlas, glyph, pixelSize);
        }
    }

    /// <summary>Draws the glyph into the atlas; a damaged one is drawn as nothing.</summary>
    private unsafe void Draw(GlyphAtlas atlas, int glyph, int pixelSize)
    {
        (int left, int top, int width, int height) = BoxOf(glyph, pixelSize);
        (width, height) = (Math.Min(width, GlyphAtlas.LargestGlyph), Math.Min(height, GlyphAtlas.LargestGlyph));
        byte[] coverage = new byte[width * height];
        if (!IsDamaged(glyph))
        {
            float scale = pixelSize * _emsPerUnit;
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

        atlas.Add(glyph, pixelSize, coverage, width, height, new Vector2(left, -top));
    }

    // A map may name glyphs that the font does not have; they are the missing glyph.
    private int GlyphFor(Rune character) =>
        _characters.GlyphOf(character.Value) is int glyph && glyph < _tables.GlyphCount ? glyph : 0;
}
