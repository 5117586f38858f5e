using System.Buffers.Binary;
using System.Text;

namespace KivEngine.Tests;

/// <summary>A copy of a TrueType collection, with the parts of its first face found, to be damaged on purpose.</summary>
public sealed class FontSurgery(byte[] font)
{
    public byte[] Bytes { get; private set; } = (byte[])font.Clone();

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

    /// <summary>
    /// Makes the glyph a composite of one component: the first of a chain of composites put in place of the last
    /// glyphs. Each of the chain names the next as many times as its level says, and the last names a glyph of one
    /// point, so that drawing the glyph visits 1 + l0 + l0 * l1 + ... components.
    /// </summary>
    public void NestComposites(int glyph, params int[] levels) => NestComposites(glyph, 1, levels);

    /// <summary>As the other, with a last glyph of that many points.</summary>
    public void NestComposites(int glyph, int points, int[] levels)
    {
        int first = ReadUInt16(Table("maxp").Offset + 4) - levels.Length - 1;
        PlaceLast(first, [.. levels.Select((count, level) => Composite(first + level + 1, count)), Points(points)]);
        (int outline, int length) = OutlineOf(glyph);
        byte[] pointer = Composite(first, 1);
        Assert.True(pointer.Length <= length);
        pointer.CopyTo(Bytes, outline);
    }

    // A composite places each component at no offset, and claims a box that the rasteriser gives pixels.
    private static byte[] Composite(int component, int count)
    {
        const int argumentsAreOffsets = 0x2, hasMoreComponents = 0x20;
        byte[] outline = new byte[10 + (6 * count)];
        WriteHeader(outline, -1);
        for (int i = 0; i < count; i++)
        {
            int flags = argumentsAreOffsets | (i < count - 1 ? hasMoreComponents : 0);
            BinaryPrimitives.WriteUInt16BigEndian(outline.AsSpan(10 + (6 * i)), (ushort)flags);
            BinaryPrimitives.WriteUInt16BigEndian(outline.AsSpan(12 + (6 * i)), (ushort)component);
        }

        return outline;
    }

    // One contour of points on the curve, each a step of (1, 1) from the last: its end, no instructions, a flag of two
    // short positive coordinates for each point, and the steps.
    private static byte[] Points(int count)
    {
        byte[] outline = [.. new byte[14], .. Enumerable.Repeat((byte)0x37, count), .. Enumerable.Repeat((byte)1, 2 * count)];
        WriteHeader(outline, 1);
        BinaryPrimitives.WriteUInt16BigEndian(outline.AsSpan(10), (ushort)(count - 1));
        return outline;
    }

    private static void WriteHeader(byte[] outline, int contours)
    {
        BinaryPrimitives.WriteInt16BigEndian(outline, (short)contours);
        BinaryPrimitives.WriteInt16BigEndian(outline.AsSpan(6), 500);
        BinaryPrimitives.WriteInt16BigEndian(outline.AsSpan(8), 500);
    }

    // The new outlines go after everything else in the file, and the outline table grows to take them in.
    private void PlaceLast(int first, byte[][] outlines)
    {
        Assert.True(HasLongLocations);
        (int glyf, int glyphCount) = (Table("glyf").Offset, ReadUInt16(Table("maxp").Offset + 4));
        byte[] grown = [.. Bytes, .. outlines.SelectMany(outline => outline)];
        int location = Bytes.Length - glyf;
        Bytes = grown;
        WriteUInt32(RecordOf("glyf") + 12, grown.Length - glyf);
        for (int glyph = first; glyph <= glyphCount; glyph++)
        {
            WriteUInt32(LocationEntry(glyph), location);
            location += glyph - first < outlines.Length ? outlines[glyph - first].Length : 0;
        }
    }

    public int ReadUInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Bytes.AsSpan(at));

    public long ReadUInt32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Bytes.AsSpan(at));

    public void WriteUInt16(int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(Bytes.AsSpan(at), (ushort)value);

    public void WriteUInt32(int at, long value) => BinaryPrimitives.WriteUInt32BigEndian(Bytes.AsSpan(at), (uint)value);
}
