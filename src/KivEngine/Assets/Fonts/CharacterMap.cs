using System.Buffers.Binary;

namespace KivEngine;

/// <summary>
/// The glyph of each character, from one subtable of a font's character map: segments of the basic plane, or
/// groups of any characters. Every read stays inside the map, whatever its offsets say.
/// </summary>
internal sealed class CharacterMap
{
    private readonly byte[] _map;
    private readonly int _subtable;
    private readonly int _format;
    private readonly int _count;

    /// <param name="subtable">Where the subtable starts in the map.</param>
    public CharacterMap(byte[] map, int subtable)
    {
        (_map, _subtable) = (map, subtable);
        _format = subtable >= 0 && subtable + 16 <= map.Length ? ReadUInt16(subtable) : 0;

        // Segment ends, a pad, starts, deltas and range offsets; the glyph array after them is checked on use.
        (_count, long size) = _format switch
        {
            4 => (ReadUInt16(subtable + 6) / 2, 16L + (8L * (ReadUInt16(subtable + 6) / 2))),
            12 => ((int)Math.Min(ReadUInt32(subtable + 12), int.MaxValue), 16L + (12L * ReadUInt32(subtable + 12))),
            _ => (0, 0),
        };
        if (_count == 0 || subtable + size > map.Length)
        {
            throw new InvalidDataException("Its character map has no segments that can be read.");
        }
    }

    /// <summary>The glyph index that the map gives, or 0 for the missing glyph.</summary>
    public int GlyphOf(int character) => _format == 4 ? FromSegments(character) : FromGroups(character);

    private int FromSegments(int character)
    {
        int ends = _subtable + 14;
        int segment = FirstEndingAtOrAfter(character, ends, 2);
        if (segment == _count)
        {
            return 0;
        }

        int starts = ends + (2 * _count) + 2;
        int start = ReadUInt16(starts + (2 * segment));
        if (character < start)
        {
            return 0;
        }

        int delta = ReadUInt16(starts + (2 * _count) + (2 * segment));
        int rangeAt = starts + (4 * _count) + (2 * segment);
        int range = ReadUInt16(rangeAt);
        if (range == 0)
        {
            return (character + delta) & 0xFFFF;
        }

        // The range offset counts from its own place in the map.
        long at = rangeAt + range + (2L * (character - start));
        int glyph = at + 2 <= _map.Length ? ReadUInt16((int)at) : 0;
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int FromGroups(int character)
    {
        int groups = _subtable + 16;
        int group = FirstEndingAtOrAfter(character, groups + 4, 12);
        if (group == _count)
        {
            return 0;
        }

        long start = ReadUInt32(groups + (12 * group));
        long glyph = ReadUInt32(groups + (12 * group) + 8) + character - start;
        return character < start || glyph > int.MaxValue ? 0 : (int)glyph;
    }

    // Ends run upwards in a sound map; in a damaged one the search still stays among them.
    private int FirstEndingAtOrAfter(int character, int firstEnd, int stride)
    {
        (int low, int high) = (0, _count);
        while (low < high)
        {
            int middle = (low + high) / 2;
            int at = firstEnd + (stride * middle);
            long end = stride == 2 ? ReadUInt16(at) : ReadUInt32(at);
            (low, high) = end < character ? (middle + 1, high) : (low, middle);
        }

        return low;
    }

    private int ReadUInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_map.AsSpan(at, 2));

    private long ReadUInt32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_map.AsSpan(at, 4));
}
