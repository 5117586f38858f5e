using System.Buffers.Binary;
using System.Text;

namespace KivEngine;

/// <summary>
/// The tables of a TrueType face that its text is measured and drawn from, checked when it loads. The rasteriser
/// follows their offsets unchecked, so everything that it may read of them has to be inside them.
/// </summary>
internal sealed class FontTables
{
    private readonly byte[] _file;
    private readonly int _longMetrics;

    public FontTables(byte[] file)
    {
        _file = file;
        ReadOnlySpan<byte> bytes = file;
        FaceOffset = bytes.StartsWith("ttcf"u8) ? (int)Math.Min(ReadUInt32(bytes, 12, "collection"), int.MaxValue) : 0;
        Head = Find("head"u8, 54);
        Hhea = Find("hhea"u8, 36);
        Maxp = Find("maxp"u8, 6);
        Hmtx = Find("hmtx"u8, 0);
        Loca = Find("loca"u8, 0);
        Glyf = Find("glyf"u8, 0);
        Cmap = Find("cmap"u8, 4);

        UnitsPerEm = ReadUInt16(Head, 18);
        int locationFormat = ReadUInt16(Head, 50);
        GlyphCount = ReadUInt16(Maxp, 4);
        _longMetrics = ReadUInt16(Hhea, 34);
        if (UnitsPerEm == 0 || locationFormat > 1 || GlyphCount == 0 || _longMetrics == 0)
        {
            throw new InvalidDataException("Its header holds no size, glyph count or outline format.");
        }

        HasLongLocations = locationFormat == 1;
        CheckMetrics();
        CheckLocations();
        int encodings = ReadUInt16(Cmap, 2);
        if (4 + (8 * encodings) > Cmap.Length)
        {
            throw new InvalidDataException("Its character map is cut short.");
        }
    }

    /// <summary>Where the face starts in the file: after the header of a collection, its first face.</summary>
    public int FaceOffset { get; }

    public Table Head { get; }

    public Table Hhea { get; }

    public Table Maxp { get; }

    public Table Hmtx { get; }

    public Table Loca { get; }

    public Table Glyf { get; }

    public Table Cmap { get; }

    public int UnitsPerEm { get; }

    public int GlyphCount { get; }

    public bool HasLongLocations { get; }

    /// <summary>The height above the baseline, in font units.</summary>
    public int Ascent => BinaryPrimitives.ReadInt16BigEndian(Hhea.Of(_file)[4..]);

    /// <summary>The depth below the baseline, in font units; negative below it.</summary>
    public int Descent => BinaryPrimitives.ReadInt16BigEndian(Hhea.Of(_file)[6..]);

    public int AdvanceOf(int glyph) => ReadUInt16(Hmtx, 4 * Math.Min(glyph, _longMetrics - 1));

    /// <summary>The bytes of a glyph's outline; empty for a glyph without one.</summary>
    public ReadOnlySpan<byte> OutlineOf(int glyph)
    {
        int start = LocationOf(glyph);
        return Glyf.Of(_file).Slice(start, LocationOf(glyph + 1) - start);
    }

    private int LocationOf(int glyph) => HasLongLocations
        ? (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(Loca.Of(_file)[(4 * glyph)..]), int.MaxValue)
        : 2 * ReadUInt16(Loca, 2 * glyph);

    // Glyphs past the long metrics share the last advance and keep only their bearings.
    private void CheckMetrics()
    {
        if ((4L * _longMetrics) + (2L * Math.Max(GlyphCount - _longMetrics, 0)) > Hmtx.Length)
        {
            throw new InvalidDataException("Its horizontal metrics are cut short.");
        }
    }

    private void CheckLocations()
    {
        if ((GlyphCount + 1L) * (HasLongLocations ? 4 : 2) > Loca.Length)
        {
            throw new InvalidDataException("Its glyph locations are cut short.");
        }

        for (int glyph = 0, previous = 0; glyph <= GlyphCount; glyph++)
        {
            int location = LocationOf(glyph);
            if (location < previous || location > Glyf.Length)
            {
                throw new InvalidDataException("Its glyph locations run backwards or past its outlines.");
            }

            previous = location;
        }
    }

    // The first table of a name is the one that counts, and one at offset 0 counts as missing.
    private Table Find(ReadOnlySpan<byte> name, int leastLength)
    {
        // The rasteriser reads the whole directory when it looks for a table that is not there.
        ReadOnlySpan<byte> face = _file.AsSpan();
        int tableCount = ReadUInt16(face, FaceOffset + 4L, "directory");
        if (FaceOffset + 12L + (16L * tableCount) > _file.Length)
        {
            throw new InvalidDataException("Its directory is cut short.");
        }

        for (int i = 0; i < tableCount; i++)
        {
            int record = FaceOffset + 12 + (16 * i);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(face[(record + 8)..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(face[(record + 12)..]);
            if (face.Slice(record, 4).SequenceEqual(name))
            {
                if (offset == 0 || offset + length > _file.Length || length < leastLength)
                {
                    break;
                }

                return new Table((int)offset, (int)length);
            }
        }

        throw new InvalidDataException($"Its {Encoding.ASCII.GetString(name)} table is missing or cut.");
    }

    private int ReadUInt16(Table table, int at) => ReadUInt16(table.Of(_file), at, "tables");

    private static int ReadUInt16(ReadOnlySpan<byte> bytes, long at, string part) =>
        at >= 0 && at + 2 <= bytes.Length
            ? BinaryPrimitives.ReadUInt16BigEndian(bytes[(int)at..])
            : throw new InvalidDataException($"Its {part} is cut short.");

    private static long ReadUInt32(ReadOnlySpan<byte> bytes, int at, string part) =>
        at >= 0 && at + 4 <= bytes.Length
            ? BinaryPrimitives.ReadUInt32BigEndian(bytes[(int)at..])
            : throw new InvalidDataException($"Its {part} is cut short.");

    /// <summary>Where a table lies in the file.</summary>
    public readonly record struct Table(int Offset, int Length)
    {
        public ReadOnlySpan<byte> Of(byte[] file) => file.AsSpan(Offset, Length);
    }
}
