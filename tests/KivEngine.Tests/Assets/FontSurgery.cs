using System.Buffers.Binary;
using System.Text;

namespace KivEngine.Tests;

/// <summary>A copy of a TrueType collection, with the parts of its first face found, to be damaged on purpose.</summary>
public sealed class FontSurgery(byte[] font)
{
    public byte[] Bytes { get; } = (byte[])font.Clone();

    /// <summary>Where the character map's subtable of the whole Unicode range starts.</summary>
    public int FullMap => Table("cmap").Offset + (int)ReadUInt32(EncodingRecord(3, 10) + 4);

    private int Face => (int)ReadUInt32(12);

    private bool HasLongLocations => ReadUInt16(Table("head").Offset + 50) == 1;

    /// <summary>Where the table's entry in the directory starts.</summary>
    public int RecordOf(string tag) => Enumerable.Range(0, ReadUInt16(Face + 4))
        .Select(i => Face + 12 + (16 * i))
        .First(record => Encoding.ASCII.GetString(Bytes, record, 4) == tag);

    public (int Offset, int Length) Table(string tag) =>
        ((int)ReadUInt32(RecordOf(tag) + 8), (int)ReadUInt32(RecordOf(tag) + 12));

    /// <summary>Where the character map's entry for a platform and encoding starts.</summary>
    public int EncodingRecord(int platform, int encoding) => Enumerable.Range(0, ReadUInt16(Table("cmap").Offset + 2))
        .Select(i => Table("cmap").Offset + 4 + (8 * i))
        .First(record => ReadUInt16(record) == platform && ReadUInt16(record + 2) == encoding);

    public int GlyphOf(char character)
    {
        int map = FullMap;
        for (int group = map + 16; group < map + 16 + (12 * ReadUInt32(map + 12)); group += 12)
        {
            if (character >= ReadUInt32(group) && character <= ReadUInt32(group + 4))
            {
                return (int)(ReadUInt32(group + 8) + character - ReadUInt32(group));
            }
        }

        return 0;
    }

    /// <summary>Where the glyph's entry in the locations starts.</summary>
    public int LocationEntry(int glyph) => Table("loca").Offset + ((HasLongLocations ? 4 : 2) * glyph);

    public (int Offset, int Length) OutlineOf(int glyph)
    {
        int LocationOf(int glyph) => HasLongLocations
            ? (int)ReadUInt32(LocationEntry(glyph))
            : 2 * ReadUInt16(LocationEntry(glyph));

        return (Table("glyf").Offset + LocationOf(glyph), LocationOf(glyph + 1) - LocationOf(glyph));
    }

    public int ReadUInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(at));

    public long ReadUInt32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(at));

    public void WriteUInt16(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(Bytes.AsSpan(at), (ushort)value);

    public void WriteUInt32(int at, long value) => BinaryPrimitives.WriteUInt32BigEndian(Bytes.AsSpan(at), (uint)value);
}
