namespace KivEngine;

/// <summary>The kinds of JPEG segment that a walk of the file knows, by their markers.</summary>
internal static class SegmentKinds
{
    // Each marker that a length follows, with what it is; any other marker with a length is of no known kind.
    private static readonly Dictionary<byte, SegmentKind> _kinds = Build();

    public static SegmentKind? Of(byte marker) => _kinds.TryGetValue(marker, out SegmentKind kind) ? kind : null;

    private static Dictionary<byte, SegmentKind> Build()
    {
        // The frames, by Huffman codes from 0xC0 and by arithmetic codes from 0xC8; the reserved 0xC8 is none.
        Dictionary<byte, SegmentKind> kinds = new()
        {
            [0xC0] = SegmentKind.Frame,
            [0xC1] = SegmentKind.Frame,
            [0xC2] = SegmentKind.ProgressiveFrame,
            [0xC3] = SegmentKind.LosslessFrame,
            [0xC5] = SegmentKind.HierarchicalFrame,
            [0xC6] = SegmentKind.HierarchicalFrame,
            [0xC7] = SegmentKind.HierarchicalFrame,
            [0xC9] = SegmentKind.Frame,
            [0xCA] = SegmentKind.ProgressiveFrame,
            [0xCB] = SegmentKind.LosslessFrame,
            [0xCD] = SegmentKind.HierarchicalFrame,
            [0xCE] = SegmentKind.HierarchicalFrame,
            [0xCF] = SegmentKind.HierarchicalFrame,
            [0xDA] = SegmentKind.Scan,
        };

        // Huffman tables, arithmetic conditioning, quantisation tables, the number of lines, the restart interval, the
        // hierarchical progression and expansion, the application segments and the comment.
        foreach (int marker in (int[])[0xC4, 0xCC, 0xDB, 0xDC, 0xDD, 0xDE, 0xDF, .. Enumerable.Range(0xE0, 16), 0xFE])
        {
            kinds[(byte)marker] = SegmentKind.Other;
        }

        return kinds;
    }
}

/// <summary>What a JPEG segment is to a walk that counts the scans.</summary>
internal enum SegmentKind
{
    Other,
    Frame,
    ProgressiveFrame,
    LosslessFrame,
    HierarchicalFrame,
    Scan,
}
