using System.Buffers.Binary;

namespace KivEngine;

/// <summary>
/// Tells whether the rasteriser may be given a glyph: whether everything that it reads of the outline lies inside
/// the glyph, the components of a composite are sound in turn, and drawing it costs no more than a glyph may. Each
/// glyph is checked once.
/// </summary>
internal sealed class GlyphOutlines(FontTables tables)
{
    // The rasteriser recurses into components, and holds all the points of a glyph at once.
    private const int DeepestNesting = 8;
    private const int MostPoints = 1 << 18;

    // The rasteriser reads a component's outline each time that it is named, through all the levels, and copies the
    // points gathered so far for each component that it adds. Sound glyphs name a handful, of a few hundred points.
    private const int MostComponents = 256;
    private const int MostVisits = 512;
    private const int MostCopies = 1 << 20;

    private const int ArgumentsAreWords = 0x1;
    private const int ArgumentsAreOffsets = 0x2;
    private const int HasScale = 0x8;
    private const int HasMoreComponents = 0x20;
    private const int HasScalePerAxis = 0x40;
    private const int HasMatrix = 0x80;

    private readonly Dictionary<int, Outline> _known = [];

    public bool IsSound(int glyph) => Check(glyph, DeepestNesting) is { IsExact: true, Nesting: <= DeepestNesting };

    // A composite that names itself, or is named by one of its components, is deeper than any limit; so the limit on
    // nesting also ends every cycle. What fails for want of levels is kept only as a lower bound on its nesting.
    private Outline Check(int glyph, int levels)
    {
        if (_known.TryGetValue(glyph, out Outline known) && (known.IsExact || known.Nesting > levels))
        {
            return known;
        }

        if (levels == 0)
        {
            return new Outline(1, 0, 0, 0, IsExact: false);
        }

        ReadOnlySpan<byte> outline = tables.OutlineOf(glyph);
        int contours = outline.Length >= 10 ? BinaryPrimitives.ReadInt16BigEndian(outline) : 0;
        Outline found = outline.Length switch
        {
            0 => new Outline(1, 0, 0, 0, IsExact: true),
            < 10 => Outline.Damaged,
            _ when contours == 0 => new Outline(1, 0, 0, 0, IsExact: true),
            _ when contours > 0 => CheckSimple(outline, contours),
            _ when contours == -1 => CheckComposite(outline, levels),
            _ => Outline.Damaged,
        };
        return _known[glyph] = found;
    }

    private static Outline CheckSimple(ReadOnlySpan<byte> outline, int contours)
    {
        int instructionsAt = 10 + (2 * contours);
        if (instructionsAt + 2 > outline.Length)
        {
            return Outline.Damaged;
        }

        // Contours end at points that run upwards, and the last end tells the number of points.
        int points = 0;
        for (int contour = 0; contour < contours; contour++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(outline[(10 + (2 * contour))..]);
            if (end < points)
            {
                return Outline.Damaged;
            }

            points = end + 1;
        }

        if (points + (2L * contours) > MostPoints)
        {
            return Outline.Damaged;
        }

        int at = instructionsAt + 2 + BinaryPrimitives.ReadUInt16BigEndian(outline[instructionsAt..]);
        byte[] flags = new byte[points];
        for (int point = 0; point < points;)
        {
            if (at >= outline.Length)
            {
                return Outline.Damaged;
            }

            // A flag may say how many more points it stands for.
            byte flag = outline[at++];
            if ((flag & 0x8) != 0 && at == outline.Length)
            {
                return Outline.Damaged;
            }

            int repeats = (flag & 0x8) != 0 ? outline[at++] : 0;
            for (int i = 0; i <= repeats && point < points; i++)
            {
                flags[point++] = flag;
            }
        }

        // Each coordinate is a byte, the last one again, or two bytes.
        long coordinates = 0;
        foreach (byte flag in flags)
        {
            coordinates += (flag & 0x2) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            coordinates += (flag & 0x4) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
        }

        return at + coordinates <= outline.Length && !HasLoneOffCurvePoint(outline, contours, flags)
            ? new Outline(1, points + (2 * contours), 0, 0, IsExact: true)
            : Outline.Damaged;
    }

    // A contour of one point off the curve has no point on it to start from, and the rasteriser would look for one
    // past the glyph's points.
    private static bool HasLoneOffCurvePoint(ReadOnlySpan<byte> outline, int contours, byte[] flags)
    {
        for (int contour = 0, start = 0; contour < contours; contour++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(outline[(10 + (2 * contour))..]);
            if (end == start && (flags[start] & 0x1) == 0)
            {
                return true;
            }

            start = end + 1;
        }

        return false;
    }

    // The components are counted as they are read, so that a composite of very many is refused at the first past the
    // bound, and the visits of each are known before the next is read.
    private Outline CheckComposite(ReadOnlySpan<byte> outline, int levels)
    {
        (int nesting, long points, int visits, long copies, bool isExact) = (0, 0, 0, 0, true);
        for (int at = 10, flags = HasMoreComponents, components = 1; (flags & HasMoreComponents) != 0; components++)
        {
            if (at + 4 > outline.Length || components > MostComponents)
            {
                return Outline.Damaged;
            }

            flags = BinaryPrimitives.ReadUInt16BigEndian(outline[at..]);
            int component = BinaryPrimitives.ReadUInt16BigEndian(outline[(at + 2)..]);
            int scales = (flags & (HasScale | HasScalePerAxis | HasMatrix)) switch
            {
                0 => 0,
                HasScale => 2,
                HasScalePerAxis => 4,
                HasMatrix => 8,
                _ => -1,
            };

            // A component placed by matching points is not one that the rasteriser can place, or read past.
            if (scales < 0 || (flags & ArgumentsAreOffsets) == 0 || component >= tables.GlyphCount)
            {
                return Outline.Damaged;
            }

            at += 4 + ((flags & ArgumentsAreWords) != 0 ? 4 : 2) + scales;
            if (at > outline.Length)
            {
                return Outline.Damaged;
            }

            Outline part = Check(component, levels - 1);
            if (part == Outline.Damaged)
            {
                return Outline.Damaged;
            }

            // No sum can overflow before it is refused: each part's own is within its bound.
            (nesting, points, visits, isExact) = (Math.Max(nesting, part.Nesting), points + part.Points,
                visits + 1 + part.Visits, isExact && part.IsExact);
            copies += points + part.Copies;
            if (points > MostPoints || visits > MostVisits || copies > MostCopies)
            {
                return Outline.Damaged;
            }
        }

        return new Outline(nesting + 1, (int)points, visits, (int)copies, isExact);
    }

    /// <summary>What is known of an outline: how deeply it nests, or at least how deeply when not exact.</summary>
    /// <param name="Points">What the rasteriser holds of it, in points.</param>
    /// <param name="Visits">The components that the rasteriser reads to draw it, summed through the levels.</param>
    /// <param name="Copies">The points that the rasteriser copies to join its components, summed through the levels.</param>
    /// <remarks>Of one that is not exact, the sums are those of the levels that were checked.</remarks>
    private readonly record struct Outline(int Nesting, int Points, int Visits, int Copies, bool IsExact)
    {
        public static Outline Damaged { get; } = new(int.MaxValue, 0, 0, 0, IsExact: true);
    }
}
